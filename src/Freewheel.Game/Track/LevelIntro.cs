using Freewheel.Game.Levels;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Track;

/// <summary>A level's opening shot: shows its intro objects for <see cref="delay"/> s, then hands over to the start screen.</summary>
public sealed class LevelIntro : Behaviour
{
    public GameObject? Cam;
    public GameObject? CamDummie;
    public bool DontRotate;
    public List<GameObject> ToEnable = new();
    public float delay = 3f;

    protected override void OnEnable()
    {
        if (DontRotate && Cam != null && CamDummie != null) Cam.Transform.Rotation = CamDummie.Transform.Rotation;
        foreach (var o in ToEnable) o?.SetActive(true);
        Invoke(nameof(EndIt), delay);
    }

    public void EndIt()
    {
        CamDummie?.SetActive(false);
        Cam?.SetActive(false);
        foreach (var o in ToEnable) o?.SetActive(false);
        ObjectiveHandler.instance?.InitObjeiveMech();
        GameManager.instance?.Startfunc();
        GameObject.Destroy(this);
    }
}
