/*
 * Checks the window's fonts against the game's own texts. SceneNames turns each registry entry
 * into a test case, and each case starts that scene in a headless host with a temporary data
 * folder, steps it once and asks Fonts.Covers about the labels. A second theory feeds Covers fixed
 * strings.
 */
using Freewheel.Content.Scenes;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests.Window;

/// <summary>Every text a scene puts on screen draws with glyphs the window's fonts were loaded with.</summary>
public class FontCoverageTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var e in GameScenes.CreateRegistry().Entries) data.Add(e.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_label_of_the_scene_has_its_glyphs_in_the_font(string scene)
    {
        using var tmp = new TempDir();
        using var host = new GameHost(new HostOptions { DataDir = tmp.File("data"), Headless = true, Scene = scene }, GameScenes.CreateRegistry());
        host.Start();
        host.Step(1f / 60f);
        // Inactive labels count too, so a dialog that is still closed is checked; a failure lists
        // each object's name with its text.
        var missing = GameObject.FindObjectsOfType<Label>(includeInactive: true)
            .Where(l => !Fonts.Covers(l.Text)).Select(l => $"{l.GameObject.Name}: \"{l.Text}\"").ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// The false cases matter: a Covers that answered true to everything would pass the scene
    /// theory unnoticed.
    /// </summary>
    [Theory]
    [InlineData("DOUBLE ▶ +200", true)]
    [InlineData("★★☆ ✕ ♪ Loading…", true)]
    [InlineData("Grüße — 4.2 m/s²", true)]
    [InlineData("🏆 cup", false)]
    [InlineData("漢字", false)]
    public void Covers_tells_a_drawable_text_from_one_with_missing_glyphs(string text, bool covered) =>
        Assert.Equal(covered, Fonts.Covers(text));
}
