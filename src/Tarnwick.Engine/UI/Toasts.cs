using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.UI;

/// <summary>
/// Short messages for the player that stand over everything for a few seconds and fade
/// (<see cref="World.Toasts"/>): what a key switched, that saves are failing, what a service said.
/// One shows at a time; a new one replaces the one showing. They age on real time, so they come
/// and go while a dialog holds game time still. The host draws <see cref="Current"/> on top of the
/// canvas; the game never draws them itself.
/// </summary>
public sealed class Toasts
{
    /// <summary>Seconds a toast stands when the caller gives no length.</summary>
    public const float DefaultSeconds = 2.5f;

    /// <summary>Seconds of the fade in and out at either end of a toast's life.</summary>
    public const float FadeSeconds = 0.25f;

    private string? text;
    private float seconds;
    private float age;
    private long shown;

    /// <summary>The toast showing, or null.</summary>
    public string? Current => text;

    /// <summary>Counts every toast shown, so a host or a test can tell a repeat of the same text from the one before.</summary>
    public long Shown => shown;

    /// <summary>Opacity of the current toast (0 to 1), fading in and out over <see cref="FadeSeconds"/>.</summary>
    public float Alpha
    {
        get
        {
            if (text is null) return 0;
            float fade = MathF.Min(FadeSeconds, seconds / 2);
            if (fade <= 0) return 1;
            return Math.Clamp(MathF.Min(age, seconds - age) / fade, 0, 1);
        }
    }

    /// <summary>Shows <paramref name="message"/> for <paramref name="duration"/> seconds of real time, replacing the one showing.</summary>
    public void Show(string message, float duration = DefaultSeconds)
    {
        if (string.IsNullOrEmpty(message)) return;
        text = message;
        seconds = duration > 0 && float.IsFinite(duration) ? duration : DefaultSeconds;
        age = 0;
        shown++;
    }

    /// <summary>Takes the current toast away at once.</summary>
    public void Clear() => text = null;

    /// <summary>Ages the current toast; the world calls it once per frame with the unscaled delta.</summary>
    internal void Step(float realDelta)
    {
        if (text is null) return;
        age += realDelta;
        if (age >= seconds) text = null;
    }
}
