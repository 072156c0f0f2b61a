/*
 * The trigger callback that matches Action starts a single coroutine, which lowers the text's
 * alpha frame by frame and then destroys the object.
 */
using System.Collections;
using Platform.Physics;
using Platform.UI;

namespace Vexa;

/// <summary>A text in the scene that fades out and removes its object once something passes its trigger.</summary>
public class DisappearingText : Behaviour
{
    public enum DisappearAction { OnTriggerEnter = 0, OnTriggerExit = 1 }

    public Text? Text;
    /// <summary>Fade duration, seconds.</summary>
    public float DisappearTime = 3f;
    public DisappearAction Action = DisappearAction.OnTriggerEnter;

    /// <summary>
    /// Set by the first matching trigger event and not cleared, so later ones can't start a second
    /// fade.
    /// </summary>
    Routine? DisappearCoroutine;

    protected override void OnTriggerEnter(Collider other)
    {
        if (DisappearCoroutine is null && Action == DisappearAction.OnTriggerEnter) DisappearCoroutine = StartCoroutine(OnDisappear());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (DisappearCoroutine is null && Action == DisappearAction.OnTriggerExit) DisappearCoroutine = StartCoroutine(OnDisappear());
    }

    IEnumerator OnDisappear()
    {
        float timer = DisappearTime;
        // A DisappearTime of zero or less skips the loop, and the object goes without a fade.
        while (timer > 0f)
        {
            timer -= Time.DeltaTime;
            // Alpha is the share of time left, 1.5 of 3 seconds giving 0.5; the last step can
            // overshoot zero, hence the clamp.
            if (Text is not null) Text.Color = Text.Color.WithAlpha(MathF.Max(timer, 0f) / DisappearTime);
            yield return null;
        }
        Destroy(GameObject);
    }
}
