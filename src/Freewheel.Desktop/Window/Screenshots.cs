using Freewheel.Platform.Core;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>Pictures of the drawn frame: the ones asked for on the command line at their times, and the input script's.</summary>
internal sealed class Screenshots
{
    readonly List<(double Time, string Path)> _due;
    readonly List<string> _requested = new();
    int _next;

    public Screenshots(IEnumerable<(double Time, string Path)> asked)
    {
        _due = asked.OrderBy(s => s.Time).ToList();
    }

    /// <summary>Asks for a picture of the frame being drawn.</summary>
    public void Request(string path) => _requested.Add(path);

    /// <summary>After the frame is drawn, before it is shown: saves the pictures that are due.</summary>
    public void TakeDue(double unscaledTime)
    {
        while (_next < _due.Count && _due[_next].Time <= unscaledTime + 1e-6) Save(_due[_next++].Path);
        foreach (var p in _requested) Save(p);
        _requested.Clear();
    }

    static void Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"window: screenshot saved to {full}");
            else Report($"cannot write the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Report($"cannot write the screenshot {path}: {e.Message}");
        }
    }

    static void Report(string message)
    {
        Log.Error($"window: {message}");
        Console.Error.WriteLine($"freewheel: {message}");
    }
}
