using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Shell;

/// <summary>
/// Fills labels with the privacy text from the read-only data folder. The text is read at most once per
/// process and shared by every instance.
/// </summary>
public sealed class Privacy_PolicyUIText : Behaviour
{
    public Label[] privacyUI = Array.Empty<Label>();
    public string filePath = "";

    public static string result = "";
    public static bool check;

    protected override void Awake()
    {
        if (Scenes.ActiveBuildIndex == 0)
        {
            if (check) return;
            check = true;
            Load();
            return;
        }
        if (check) Fill();
        else
        {
            check = true;
            Load();
        }
    }

    void Load()
    {
        filePath = App.ReadOnlyDataPath + "/UserContent.txt";
        // A missing or unreadable text is a log line, never a failure of the screen.
        if (!File.Exists(filePath))
        {
            Log.Info("filenotfound");
            return;
        }
        try { result = File.ReadAllText(filePath); }
        catch (IOException) { Log.Info("filenotfound"); return; }
        catch (UnauthorizedAccessException) { Log.Info("filenotfound"); return; }
        // The instance that reads the file shows it too; otherwise the first viewer would stay empty.
        Fill();
    }

    void Fill()
    {
        foreach (var label in privacyUI)
            if (label != null) label.Text = result;
    }

    /// <summary>Forgets the loaded text (a new process starts clean; tests start clean).</summary>
    internal static void Reset()
    {
        result = "";
        check = false;
    }
}
