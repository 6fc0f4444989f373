namespace Freewheel.Platform.Hosting;

/// <summary>The run cannot start (no usable data folder, store or window); the message says what to do. Exit 1.</summary>
public sealed class HostStartException(string message) : Exception(message);

/// <summary>The run was asked for something that does not exist (unknown scene, bad input script). Exit 2.</summary>
public sealed class HostUsageException(string message) : Exception(message);

/// <summary>The game stopped on an error the engine could not contain. Exit 1.</summary>
public sealed class HostRuntimeException(string message, Exception inner) : Exception(message, inner);
