using Tarnwick.Engine.Core;
using Tarnwick.Engine.Time;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.frontend;

/// <summary>
/// The animated caption of the loading panel. While shown, every <see cref="StepSeconds"/> of real
/// time it shows the caption of step <see cref="i"/> and moves on to the next step, so the first
/// change comes one step after it is shown; hiding it stops the cycle where it is.
/// </summary>
public sealed class LoadingEffectText : Behaviour
{
    /// <summary>Real seconds between two captions.</summary>
    public const float StepSeconds = 0.5f;

    /// <summary>The captions of steps 0 to 3.</summary>
    public static readonly string[] Captions = ["Loading", "Loading.", "Loading..", "Loading..."];

    public UIText? text;

    /// <summary>The step shown next, 0 to 3; it keeps its value between showings.</summary>
    public int i;

    private WaitForSecondsRealtime? step;

    protected override void Awake() => text ??= GameObject.GetBehaviour<UIText>();

    protected override void OnEnable() => StartCoroutine(Cycle());

    private IEnumerator<object?> Cycle()
    {
        step ??= new WaitForSecondsRealtime(StepSeconds);
        while (true)
        {
            yield return step;
            i = (i % Captions.Length + Captions.Length) % Captions.Length;
            if (text is not null) text.Text = Captions[i];
            i = (i + 1) % Captions.Length;
        }
    }
}
