using Freewheel.Platform.Core;

namespace Freewheel.Game.BikeKit;

/// <summary>
/// The reverse panel: its two buttons put every listed bicycle into or out of reverse and it holds them there.
/// A gear change made at the bicycle itself (the reverse key at a standstill) is taken over by the panel.
/// </summary>
public sealed class reverse : Behaviour
{
    public GameObject? toggle;
    public GameObject? handleposition;
    public GameObject? button1;
    public GameObject? button2;
    public bool Revers;
    public bicycle_code[] bicycle_Code = Array.Empty<bicycle_code>();
    public GameObject? image1;
    public GameObject? image2;

    /// <summary>The gear last handed to the bicycles.</summary>
    [NonSerialized] bool _written;

    public void forward()
    {
        Revers = true;
        Show();
    }

    public void backward()
    {
        Revers = false;
        Show();
    }

    void Show()
    {
        button1?.SetActive(!Revers);
        button2?.SetActive(Revers);
        image1?.SetActive(Revers);
        image2?.SetActive(!Revers);
    }

    protected override void Start() => Show();

    protected override void Update()
    {
        // The reverse key flips the gear at the bicycle; the panel follows it rather than undo it.
        for (int i = 0; i < bicycle_Code.Length; i++)
        {
            var b = bicycle_Code[i];
            if (b != null && b.IsActiveAndEnabled && b.isReverseOn != _written)
            {
                Revers = b.isReverseOn;
                Show();
                break;
            }
        }
        for (int i = 0; i < bicycle_Code.Length; i++)
            { var b = bicycle_Code[i]; if (b != null) b.isReverseOn = Revers; }
        _written = Revers;
    }
}
