namespace Freewheel.Authoring;

/// <summary>
/// One thing the authoring tool can write into the repository: a mode's level files, a recorded ride, ….
/// Each task is a class of its own; the tool finds them all, so adding one needs no other change.
/// </summary>
public interface IAuthoringTask
{
    /// <summary>The name given on the command line, e.g. "dirt-levels".</summary>
    string Name { get; }

    /// <summary>One line for the tool's list of tasks.</summary>
    string Summary { get; }

    /// <summary>Writes the task's files under the repository root and returns the paths written, relative to it.</summary>
    IReadOnlyList<string> Write(string repositoryRoot, TextWriter log);
}
