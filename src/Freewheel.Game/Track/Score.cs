using System.Collections;
using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Track;

/// <summary>A label that counts up smoothly to a target, for animated coin and score totals.</summary>
public sealed class Score : Behaviour
{
    public Label? field;
    public float scoreSpeed = 100f;
    public float targetScore;
    public float currentDisplayScore;

    protected override void Start() => StartCoroutine(CountUp());

    IEnumerator CountUp()
    {
        while (currentDisplayScore < targetScore)
        {
            currentDisplayScore = Math.Clamp(currentDisplayScore + scoreSpeed * Time.DeltaTime, 0f, targetScore);
            if (field != null) field.Text = currentDisplayScore.ToString("G7", CultureInfo.InvariantCulture);
            yield return null;
        }
    }
}
