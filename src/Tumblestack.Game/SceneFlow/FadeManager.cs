/*
 * Raises the image's alpha from start to end through a coroutine that StartFadeAnim launches only
 * when no fade is running and Awake found an image; isPlaying is the guard both share.
 */
using System.Collections;

namespace Tumblestack.Game.SceneFlow;

/// <summary>A one-shot fade of the image on this object to opaque, on the game clock (it halts while the clock is stopped).</summary>
public sealed class FadeManager : Behaviour
{
    public float animTime = 2f;
    public Image? fadeImage;
    public float start = 0f;
    public float end = 1f;
    /// <summary>
    /// Fraction of the fade done, not seconds: with animTime 2, a frame of 0.5 s adds 0.25. It may
    /// overshoot 1, as Lerp clamps it.
    /// </summary>
    public float time = 0f;
    public bool isPlaying = false;

    protected override void Awake() => fadeImage = GetComponent<Image>();

    public void StartFadeAnim()
    {
        if (isPlaying) return;
        if (fadeImage == null)
        {
            Debug.LogWarning($"FadeManager on {Name}: no image to fade");
            return;
        }
        StartCoroutine(PlayFadeOut());
    }

    IEnumerator PlayFadeOut()
    {
        isPlaying = true;
        var color = fadeImage!.Color;
        time = 0f;
        color.A = Lerp(start, end, time);
        while (color.A < 1f)
        {
            time += Time.DeltaTime / animTime;
            color.A = Lerp(start, end, time);
            // Written before the yield, so with end at 1 the last pass still puts full opacity on
            // the image.
            if (fadeImage != null) fadeImage.Color = color;
            yield return null;
        }
        isPlaying = false;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
