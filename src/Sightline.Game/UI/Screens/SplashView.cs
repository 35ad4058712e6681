using System.Collections;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Screens;

/// <summary>The splash over the loading game: the logo fades in with the sound brand, and everything fades out at the end.</summary>
public sealed class SplashView : UIView
{
    public const float BRAND_DELAY = 0.1f;

    public Image? logo;
    public Image? background;
    public Image? sublogo;

    /// <summary>Seconds of each fade (real time).</summary>
    public float fadingTime = 1.0f;

    /// <summary>The splash covers the start-up, whatever loads behind it.</summary>
    public override bool BelongsToMoment => false;

    public SplashView()
    {
        showDefault = true;
        canClose = true;
    }

    public override void OnLoaded()
    {
        base.OnLoaded();
        // Fade starts from the alpha it finds, so the logos must be transparent before the show
        // animation runs. The background is left alone and covers the screen at once.
        SetAlpha(logo, 0f);
        SetAlpha(sublogo, 0f);
    }

    public override void PlayShowAnimation() => StartCoroutine(FadingIn());

    public override void PlayHideAnimation() => StartCoroutine(FadingOut());

    public IEnumerator FadingIn()
    {
        isInMenuTransision = true;
        // Not awaited, so the brand sound can play 0.1 s into the fade.
        StartCoroutine(Fade(1f, logo, sublogo));
        yield return new WaitForSecondsRealtime(BRAND_DELAY);
        ScreenSounds.Current.Play(ScreenSounds.SFX_SONIC_BRAND);
        yield return new WaitForSecondsRealtime(fadingTime);
        isInMenuTransision = false;
    }

    public IEnumerator FadingOut()
    {
        isInMenuTransision = true;
        StartCoroutine(Fade(0f, background, logo, sublogo));
        yield return new WaitForSecondsRealtime(fadingTime);
        isInMenuTransision = false;
    }

    // Moves each image's alpha to the target over fadingTime seconds of real time.
    private IEnumerator Fade(float target, params Image?[] images)
    {
        var from = new float[images.Length];
        // A missing image gets the target as a harmless start value; SetAlpha skips it later.
        for (var i = 0; i < images.Length; i++)
            from[i] = images[i]?.Color.A ?? target;
        var t = 0f;
        while (t < fadingTime)
        {
            t += Time.UnscaledDeltaTime;
            // The clamp stops a long last frame from overshooting. Fading from 0.8 to 0, a quarter
            // of the time gives 0.8 - 0.8 * 0.25 = 0.6.
            var k = fadingTime > 0f ? Math.Clamp(t / fadingTime, 0f, 1f) : 1f;
            for (var i = 0; i < images.Length; i++)
                SetAlpha(images[i], from[i] + (target - from[i]) * k);
            yield return null;
        }
        // With a fadingTime of zero the loop is skipped, and this alone sets the final alpha.
        for (var i = 0; i < images.Length; i++)
            SetAlpha(images[i], target);
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image == null)
            return;
        image.Color = image.Color with { A = alpha };
    }
}
