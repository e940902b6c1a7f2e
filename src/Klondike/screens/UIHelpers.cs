using System;
using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;
using Klondike.Engine.UI;

namespace Klondike.Screens;

/// <summary>
/// The panels' animations: the pop that opens a dialog, the shrink that closes it, a scale tween,
/// an endless pulse and an image fade. Each operation makes a frame task for the caller to start.
/// </summary>
public sealed class UIHelpers : Component
{
    public const float OPEN_OVERSHOOT = 1.15f;
    public const float OPEN_GROW_TIME = 0.15f;
    public const float OPEN_SETTLE_TIME = 0.12f;
    public const float CLOSE_TIME = 0.1f;

    /// <summary>Fades an image's alpha; red, green and blue stay as they were when the fade began.</summary>
    public static IEnumerator<Wait?> FadeToCotorine(UIImage image, float startAlpha, float endAlpha, float duration)
    {
        float startTime = image.Host.Time;
        Color original = image.Color;
        float red = original.R / 255f;
        float green = original.G / 255f;
        float blue = original.B / 255f;
        float alpha = startAlpha;
        image.Color = ToColor(red, green, blue, alpha);
        while (alpha != endAlpha)
        {
            alpha = Interpolate(startAlpha, endAlpha, duration, startTime, image.Host.Time);
            image.Color = ToColor(red, green, blue, alpha);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Opens a dialog with a pop past full size, then runs the action.</summary>
    public IEnumerator<Wait?> DialogOpenCorotine(SceneObject dialog, Action? action)
    {
        yield return Wait.For(StartTask(ScaleToCorotine(dialog, 0f, OPEN_OVERSHOOT, OPEN_GROW_TIME)));
        yield return Wait.For(StartTask(ScaleToCorotine(dialog, OPEN_OVERSHOOT, 1f, OPEN_SETTLE_TIME)));
        action?.Invoke();
    }

    /// <summary>Shrinks a dialog to nothing, then runs the action; the dialog stays active at scale 0.</summary>
    public IEnumerator<Wait?> DialogCloseCorotine(SceneObject dialog, Action? action)
    {
        yield return Wait.For(StartTask(ScaleToCorotine(dialog, 1f, 0f, CLOSE_TIME)));
        action?.Invoke();
    }

    /// <summary>Tweens the uniform scale; it ends once the scale read back equals the end value.</summary>
    public IEnumerator<Wait?> ScaleToCorotine(SceneObject dialog, float startScale, float endScale, float duration)
    {
        float startTime = Host.Time;
        SetScale(dialog, startScale);
        while (dialog.LocalScale.X != endScale)
        {
            SetScale(dialog, Interpolate(startScale, endScale, duration, startTime, Host.Time));
            yield return Wait.EndOfFrame;
        }

        SetScale(dialog, endScale);
    }

    /// <summary>Scales back and forth for ever, each half taking <paramref name="speed"/> seconds.</summary>
    public IEnumerator<Wait?> Pulse(SceneObject dialog, float startScale, float endScale, float speed)
    {
        while (true)
        {
            yield return Wait.For(StartTask(ScaleToCorotine(dialog, startScale, endScale, speed)));
            yield return Wait.For(StartTask(ScaleToCorotine(dialog, endScale, startScale, speed)));
            if (startScale == endScale)
            {
                // Both halves end at once then; without a frame between cycles the loop would never yield.
                yield return Wait.EndOfFrame;
            }
        }
    }

    /// <summary>a to b over d seconds: the clamped fraction of time gone, exactly b once the time is up.</summary>
    internal static float Interpolate(float a, float b, float duration, float startTime, float now)
    {
        float f = duration > 0f ? Math.Clamp((now - startTime) / duration, 0f, 1f) : 1f;
        return a + (b - a) * f;
    }

    private static void SetScale(SceneObject dialog, float s) => dialog.LocalScale = new Vector3(s, s, s);

    private static Color ToColor(float red, float green, float blue, float alpha)
    {
        static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return new Color(Channel(red), Channel(green), Channel(blue), Channel(alpha));
    }
}
