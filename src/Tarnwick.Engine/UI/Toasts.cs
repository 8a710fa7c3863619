using System.Numerics;
using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.UI;

/// <summary>
/// Short messages for the player that stand over everything for a few seconds and fade
/// (<see cref="World.Toasts"/>): what a key switched, that saves are failing, what a service said.
/// One shows at a time; a new one replaces the one showing. They age on real time, so they come
/// and go while a dialog holds game time still. The host draws <see cref="Current"/> on top of the
/// canvas where <see cref="Place"/> puts it; the game never draws them itself.
/// <para>
/// Where a toast stands is one rule for all, read off the widget tree each frame: never over a
/// control the player can reach (a button not hidden under a backdrop or another panel), as near
/// as that allows to its own place. A toast shown by a button's press has its place beside that
/// button, centred on it, on the side towards the canvas's middle (so a caption under a button
/// stays readable); when that place is taken it stands as any other toast. Any other toast has its
/// place low on the canvas, centred, and when that is taken it moves into the nearest free band
/// above or below the controls in its way.
/// </para>
/// </summary>
public sealed class Toasts
{
    /// <summary>Canvas pixels kept clear between a toast and any control, and the canvas's edges.</summary>
    public const float Gap = 12f;

    /// <summary>The place of a toast no button asked for: its centre at this share of the canvas's height, over the lower edge of the play scene's board.</summary>
    public const float DefaultHeight = 1000f / 1280f;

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

    /// <summary>The canvas box of the button whose press showed the toast, as it stood then; null for a toast no button asked for.</summary>
    public UiRect? Near { get; private set; }

    /// <summary>The button whose click is being handled now (see <see cref="UIButton.Click"/>).</summary>
    internal UIWidget? Asker { get; set; }

    /// <summary>Shows <paramref name="message"/> for <paramref name="duration"/> seconds of real time, replacing the one showing.</summary>
    public void Show(string message, float duration = DefaultSeconds)
    {
        if (string.IsNullOrEmpty(message)) return;
        Near = Asker is { IsDestroyed: false } asker ? asker.Rect.GetCanvasRect() : null;
        text = message;
        seconds = duration > 0 && float.IsFinite(duration) ? duration : DefaultSeconds;
        age = 0;
        shown++;
    }

    /// <summary>Takes the current toast away at once.</summary>
    public void Clear() => text = null;

    private readonly List<UiRect> controls = new(32);

    /// <summary>
    /// Where a toast plate of <paramref name="plate"/> canvas pixels stands now (see the class
    /// summary): the free place nearest its own, or its own when the canvas has no free band.
    /// </summary>
    public UiRect Place(World world, Vector2 plate)
    {
        float width = world.Screen.Width, height = world.Screen.Height;
        ReachableControls(world, controls);
        if (Near is { } near)
        {
            // Towards the middle of the canvas from the button: under one in its upper half, over one in its lower half.
            float beside = near.Center.Y < height / 2 ? near.Bottom + Gap + plate.Y / 2 : near.Y - Gap - plate.Y / 2;
            float across = Across(near.Center.X, plate.X, width);
            // Where that place is taken, it stands as a toast no button asked for.
            if (Nearest(across, beside, plate, height) == beside) return At(across, beside, plate);
        }
        float x = width / 2, wanted = height * DefaultHeight;
        float y = Nearest(x, wanted, plate, height);
        return At(x, float.IsNaN(y) ? Math.Clamp(wanted, plate.Y / 2, Math.Max(plate.Y / 2, height - plate.Y / 2)) : y, plate);
    }

    private static UiRect At(float x, float y, Vector2 plate) => new(x - plate.X / 2, y - plate.Y / 2, plate.X, plate.Y);

    /// <summary>A centre across that keeps the plate on the canvas.</summary>
    private static float Across(float x, float plateWidth, float width)
    {
        float half = plateWidth / 2;
        return half + Gap <= width - half - Gap ? Math.Clamp(x, half + Gap, width - half - Gap) : width / 2;
    }

    /// <summary>The free centre line nearest <paramref name="wanted"/> for a plate centred at <paramref name="x"/>: its own, or just above or below a control; NaN when there is none.</summary>
    private float Nearest(float x, float wanted, Vector2 plate, float height)
    {
        float halfW = plate.X / 2, halfH = plate.Y / 2;
        float best = float.NaN;
        Consider(wanted);
        for (int i = 0; i < controls.Count; i++)
        {
            Consider(controls[i].Y - Gap - halfH);
            Consider(controls[i].Bottom + Gap + halfH);
        }
        return best;

        void Consider(float centreY)
        {
            if (centreY - halfH < Gap || centreY + halfH > height - Gap) return;
            if (!float.IsNaN(best) && Math.Abs(centreY - wanted) >= Math.Abs(best - wanted)) return;
            var clear = new UiRect(x - halfW - Gap, centreY - halfH - Gap, plate.X + 2 * Gap, plate.Y + 2 * Gap);
            for (int i = 0; i < controls.Count; i++)
                if (Overlap(clear, controls[i])) return;
            best = centreY;
        }
    }

    /// <summary>The boxes of the buttons a press could reach now: shown, and on top at their own middle.</summary>
    public void ReachableControls(World world, List<UiRect> into)
    {
        into.Clear();
        var widgets = world.UI.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            if (widgets[i] is not UIButton { IsActiveAndEnabled: true } button) continue;
            var box = button.Rect.GetGeometry().Bounds;
            if (box.Width <= 0 || box.Height <= 0) continue;
            if (world.UI.HitTest(box.Center) is { } hit && Within(hit.GameObject, button.GameObject)) into.Add(box);
        }
    }

    private static bool Within(GameObject o, GameObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Ages the current toast; the world calls it once per frame with the unscaled delta.</summary>
    internal void Step(float realDelta)
    {
        if (text is null) return;
        age += realDelta;
        if (age >= seconds) text = null;
    }
}
