using System.Collections;
using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Track;

/// <summary>A label that counts up smoothly to <see cref="targetScore"/> once its object is first shown.</summary>
public sealed class Score : Behaviour
{
    public Label? field;
    /// <summary>Units per second.</summary>
    public float scoreSpeed = 50f;
    public float targetScore;
    public float currentDisplayScore;

    protected override void Start() => StartCoroutine(Count());

    IEnumerator Count()
    {
        while (currentDisplayScore < targetScore)
        {
            currentDisplayScore = Math.Clamp(currentDisplayScore + scoreSpeed * Time.DeltaTime, 0f, targetScore);
            if (field != null) field.Text = currentDisplayScore.ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
    }
}
