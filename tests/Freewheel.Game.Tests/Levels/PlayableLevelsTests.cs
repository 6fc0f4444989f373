/*
 * Checks how the stunt level set loads when files are unusable: a bad file is logged and leaves an
 * empty slot, and loading throws only when no file is left. Each test copies the shipped folder to
 * a temporary one, damages the copy and passes it to LoadPlayable, so the shipped files stay as
 * they are.
 */
using Freewheel.Content.Levels;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Tests.Levels;

public class PlayableLevelsTests
{
    static DirectoryInfo CopyOfStuntFolder()
    {
        var dir = Directory.CreateTempSubdirectory();
        foreach (var f in Directory.GetFiles(StuntLevelFiles.Folder)) File.Copy(f, Path.Combine(dir.FullName, Path.GetFileName(f)));
        return dir;
    }

    static List<string> LogLinesWhile(Action act)
    {
        var lines = new List<string>();
        // Keeps only lines about stunt files, so logging from tests running at the same time does
        // not upset the count. The lock guards the list should the sink be called from several
        // threads.
        void Sink(LogLevel level, string message) { if (message.Contains("Levels/Stunt/", StringComparison.Ordinal)) lock (lines) lines.Add(message); }
        Log.AddSink(Sink);
        try { act(); }
        finally { Log.RemoveSink(Sink); }
        return lines;
    }

    [Fact]
    public void A_bad_file_is_logged_and_left_out_while_the_others_play()
    {
        var dir = CopyOfStuntFolder();
        try
        {
            // A mission file without its mission part is a plain level: the stunt set refuses it.
            string path = Path.Combine(dir.FullName, LevelFileSet.FileName(4));
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            json.Remove("mission");
            File.WriteAllText(path, json.ToJsonString());

            OffroadLevelLayout?[] all = [];
            var lines = LogLinesWhile(() => all = StuntLevelFiles.Set.LoadPlayable("mission", dir.FullName));
            // The bad level keeps its place as null: level 4 is index 3, and the other nine do not
            // move up.
            Assert.Null(all[3]);
            Assert.Equal(9, all.Count(l => l != null));
            var line = Assert.Single(lines);
            Assert.Contains("Levels/Stunt/level04.json: level 4: mission: missing", line);
            Assert.EndsWith("that mission is left out", line);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void When_no_file_loads_the_first_bad_one_is_the_error()
    {
        var dir = CopyOfStuntFolder();
        try
        {
            // With the folder empty every level fails, and the error must be that of level 1.
            foreach (var f in dir.GetFiles()) f.Delete();
            var e = Assert.Throws<LevelDataException>(() => StuntLevelFiles.Set.LoadPlayable("mission", dir.FullName));
            Assert.StartsWith("Levels/Stunt/level01.json: level 1: file: missing", e.Message);
        }
        finally { dir.Delete(true); }
    }
}
