/*
 * Loads one small scene and looks its objects up by name, path, tag and type. What matters in the
 * scene is the panel that is switched off: the button under it is active itself but hidden by its
 * parent, so it tells the two kinds of active apart. The plain searches must pass over such an
 * object, and those that include inactive ones must find it.
 */
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Core;

public class FindTests
{
    sealed class Marker : Behaviour { }

    /// <summary>
    /// Canvas holds the inactive WinPanel, which holds nextbutton. Finish and the two Checkpoints
    /// are active root objects. The markers sit on nextbutton and Finish, one hidden and one
    /// visible.
    /// </summary>
    static Engine NewEngine()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Test", _ =>
        {
            var ui = new GameObject("Canvas");
            var panel = new GameObject("WinPanel", ui.Transform);
            panel.SetActive(false);
            var button = new GameObject("nextbutton", panel.Transform);
            button.AddComponent<Marker>();
            var finish = new GameObject("Finish") { Tag = "EndPoint" };
            finish.AddComponent<Marker>();
            new GameObject("Checkpoint") { Tag = "Checkpoint" };
            new GameObject("Checkpoint") { Tag = "Checkpoint" };
        });
        var e = TestEngine.New(reg);
        e.LoadSceneNow("Test");
        return e;
    }

    [Fact]
    public void Find_by_name_or_path_sees_active_objects_unless_asked_for_inactive_ones()
    {
        using var e = NewEngine();
        // The button was never switched off itself; the panel above it is enough to hide it.
        Assert.Null(GameObject.Find("nextbutton"));
        Assert.Null(GameObject.Find("Canvas/WinPanel/nextbutton"));
        Assert.NotNull(GameObject.FindIncludingInactive("nextbutton"));
        Assert.NotNull(GameObject.FindIncludingInactive("Canvas/WinPanel/nextbutton"));
        // Switching on the panel alone brings the button back, as its own flag was true
        // throughout.
        GameObject.FindIncludingInactive("WinPanel")!.SetActive(true);
        Assert.NotNull(GameObject.Find("Canvas/WinPanel/nextbutton"));
    }

    [Fact]
    public void A_leading_slash_looks_among_root_objects_only()
    {
        using var e = NewEngine();
        Assert.Equal("Canvas", GameObject.Find("/Canvas")!.Name);
        Assert.Null(GameObject.Find("/WinPanel"));
        // The slash fixes only where the path begins; the rest of it goes down through the
        // children.
        Assert.NotNull(GameObject.FindIncludingInactive("/Canvas/WinPanel"));
    }

    [Fact]
    public void Find_by_tag_is_exact()
    {
        using var e = NewEngine();
        Assert.Equal("Finish", GameObject.FindWithTag("EndPoint")!.Name);
        // Case counts: the tag is "EndPoint".
        Assert.Null(GameObject.FindWithTag("endpoint"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Checkpoint").Length);
    }

    [Fact]
    public void Find_by_type_skips_inactive_objects_unless_asked()
    {
        using var e = NewEngine();
        // Only the marker on Finish is in view; asking for inactive ones adds the one on
        // nextbutton.
        Assert.Single(GameObject.FindObjectsOfType<Marker>());
        Assert.Equal(2, GameObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
        Assert.Equal("Finish", GameObject.FindObjectOfType<Marker>()!.Name);
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents()
    {
        using var e = NewEngine();
        var button = GameObject.FindIncludingInactive("nextbutton")!;
        // The object's own flag stays true, while the hierarchy and its components count as
        // inactive because of WinPanel.
        Assert.True(button.ActiveSelf);
        Assert.False(button.ActiveInHierarchy);
        Assert.False(button.GetComponent<Marker>()!.IsActiveAndEnabled);
    }
}
