using Freewheel.Platform.Core;

namespace Freewheel.Game.Promotion;

/// <summary>Whether the promotion pictures are ready, for the whole run.</summary>
public sealed class FuLLInster_ImageSaver : Behaviour
{
    public static FuLLInster_ImageSaver? instance;

    /// <summary>A first promotion picture is ready.</summary>
    public bool is_firstAvailable { get; set; }
    /// <summary>Every promotion picture is ready.</summary>
    public bool is_iterationdone { get; set; }

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        is_firstAvailable = false;
        is_iterationdone = false;
    }
}
