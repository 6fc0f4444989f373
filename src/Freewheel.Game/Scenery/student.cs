using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Scenery;

/// <summary>The animation a crowd figure plays.</summary>
public enum AnimationToPlay { idle = 0, talk = 1, clap = 2, victory = 3 }

/// <summary>A crowd figure: at start it plays the animator state named after its chosen animation.</summary>
public sealed class student : Behaviour
{
    public Animator? anim;
    public AnimationToPlay SelectAnim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        anim?.Play(SelectAnim.ToString());
    }

    /// <summary>Plays the state of that name (for scene and animation events).</summary>
    public void SetAnimation(string SelectAnimation) => anim?.Play(SelectAnimation);
}
