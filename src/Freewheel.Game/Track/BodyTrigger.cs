/*
 * Turns the body's contacts into a win or a crash. Trigger and collision callbacks all feed Touch,
 * which picks Win or Crash by the other collider's tag; after a win, Update waits for Space or a
 * tap and moves on. The state is shared through statics: finish here, and crash, score and
 * isControllable on Motorcycle_Controller, so it outlives this object.
 */
using System.Globalization;
using Freewheel.Game.Motorcycle;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Track;

/// <summary>
/// The motorcycle rider's body: touching the finish wins, touching anything else but a checkpoint gate is a
/// crash, which the motorcycle then handles.
/// </summary>
public sealed class BodyTrigger : Behaviour
{
    public static bool finish;

    public AudioClip? bonesCrackSound, hitSound, oohCrowdSound;
    public AudioSource? bonesCrackSC, hitSC, oohCrowdSC;
    public Label? winText, crashText;
    public Color winTextColor = Color.White, crashTextColor = Color.White;
    public bool nextLevel;
    /// <summary>The scene a won level moves on to; empty on the last level, which goes back to <see cref="firstScene"/>.</summary>
    public string nextScene = "";
    public string firstScene = "";
    /// <summary>When it holds handlers, Space (or a tap) after the win calls them instead of loading a scene.</summary>
    public EventList onNext = new();

    protected override void Start()
    {
        // Being static, the flag would carry a won level into the next scene, where Update would
        // accept Space at once.
        finish = false;
        winText = GameObject.Find("win text")?.GetComponent<Label>();
        crashText = GameObject.Find("crash text")?.GetComponent<Label>();
        if (winText != null)
        {
            winText.GameObject.SetActive(false);
            crashText?.GameObject.SetActive(false);
            winText.Color = winTextColor;
            if (crashText != null) crashText.Color = crashTextColor;
        }
        var own = GetComponent<Collider>();
        var parent = Transform.Parent?.GameObject.GetComponent<Collider>();
        // Without this, the body meeting its own parent's collider would reach Touch and could
        // count as a crash.
        if (own != null && parent != null) PhysicsQuery.IgnoreCollision(own, parent);
        bonesCrackSC = Source(bonesCrackSound);
        hitSC = Source(hitSound);
        oohCrowdSC = Source(oohCrowdSound);
    }

    /// <summary>
    /// Each clip gets its own source, so the three crash sounds can play over one another.
    /// </summary>
    AudioSource Source(AudioClip? clip)
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnEnable = false;
        s.Rolloff = AudioRolloff.Linear;
        return s;
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);
    protected override void OnTriggerStay(Collider other) => Touch(other);
    protected override void OnCollisionEnter(Collision collision) { if (collision.Collider != null) Touch(collision.Collider); }

    void Touch(Collider other)
    {
        // Stay callbacks repeat while contact lasts; this lets a crash sound once, and a finish
        // touched after crashing no longer wins.
        if (Motorcycle_Controller.crash) return;
        if (other.CompareTag("Finish"))
        {
            // A repeated finish contact must end here, since falling through would reach Crash.
            if (finish) return;
            Win();
            return;
        }
        if (other.CompareTag("Checkpoint")) return;
        Crash();
    }

    void Win()
    {
        finish = true;
        Motorcycle_Controller.isControllable = false;
        var bike = Transform.Root.GameObject.GetComponent<Motorcycle_Controller>();
        bike?.LockRearWheel();
        bool mobile = bike != null && bike.forMobile;
        // Chosen here for both the prompt and the jump in Update: an empty nextScene gives the
        // first-level prompt.
        nextLevel = nextScene.Length > 0;
        string text = "CONGRATULATIONS, YOU WON! \n YOUR SCORE IS: " + Motorcycle_Controller.score.ToString(CultureInfo.InvariantCulture);
        text += nextLevel
            ? (mobile ? "\n\n TAP ON SCREEN FOR NEXT LEVEL" : "\n\n PRESS SPACE FOR NEXT LEVEL")
            : (mobile ? "\n\n TAP ON SCREEN TO PLAY FIRST LEVEL" : "\n\n PRESS SPACE TO PLAY FIRST LEVEL");
        if (winText != null)
        {
            winText.Text = text;
            winText.GameObject.SetActive(true);
        }
    }

    void Crash()
    {
        Motorcycle_Controller.crash = true;
        bonesCrackSC?.Play();
        hitSC?.Play();
        oohCrowdSC?.Play();
        // A crash after the win still sets the flag and plays the sounds, but leaves the win text
        // without a restart prompt over it.
        if (finish || crashText == null) return;
        bool mobile = Transform.Root.GameObject.GetComponent<Motorcycle_Controller>()?.forMobile ?? false;
        // With a checkpoint reached and no mobile bike, (false, true) offers both 'C' and 'R';
        // without one, just 'R'.
        bool back = Checkpoint.HasLastPoint;
        crashText.Text = (mobile, back) switch
        {
            (true, true) => "TAP ON SCREEN TO GO TO LAST CHECKPOINT \n TAP ON SCREEN WITH 2 FINGERS TO RESTART",
            (true, false) => "TAP ON SCREEN WITH 2 FINGERS TO RESTART",
            (false, true) => "PRESS 'C' TO GO TO LAST CHECKPOINT \n PRESS 'R' TO RESTART",
            _ => "PRESS 'R' TO RESTART",
        };
        crashText.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!finish) return;
        // A finger already held down as the win comes does not count, as the first touch must have
        // just begun.
        bool go = Controls.GetKeyDown(Key.Space) || (Controls.TouchCount >= 1 && Controls.GetTouch(0).Phase == TouchPhase.Began);
        if (!go) return;
        // Cleared before moving on; the win text already holds the old score as a string.
        Motorcycle_Controller.score = 0;
        if (onNext.Count > 0) onNext.Invoke();
        else if (nextLevel) Scenes.Load(nextScene);
        else if (firstScene.Length > 0) Scenes.Load(firstScene);
        else Scenes.Load(0);
    }
}
