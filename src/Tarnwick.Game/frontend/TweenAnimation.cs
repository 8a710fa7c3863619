using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Time;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.frontend;

/// <summary>
/// A looping animation that sits on a display object and runs by itself: up to five records
/// (scale, fade, colour, move, rotation), each running its own value animation between its
/// <c>Min</c> and <c>Max</c>, once, restarting from <c>Min</c>, or to and fro.
/// <para>
/// Each enabled record starts one frame after the object starts, then after its delay. A run
/// that ends starts the next one itself, from its completion; a run of a record that repeats is
/// ambient motion, so it never makes a frame busy and the host lets it come to rest with the sea.
/// Deactivating or destroying the object ends every run where it is, without completion (so no
/// event and no next run); shown again, the records start over as at the start.
/// </para>
/// <para>
/// There is no generic renderer with a material here: every drawn thing of the world is a
/// sprite renderer or a widget, so colour and fade write into one of those two.
/// </para>
/// </summary>
public sealed partial class TweenAnimation : Behaviour
{
    /// <summary>The kind numbers of <see cref="OnFinishEvent"/>.</summary>
    public const int FadeKind = 0, ScaleKind = 1, ColorKind = 2, MoveKind = 3, RotationKind = 4;

    public cPingPongScale m_ScaleAnimation = new();
    public cPingPongFade m_FadeAnimation = new();
    public cPingPongColor m_ColorAnimation = new();
    public cPingPongMove m_MoveAnimation = new();
    public cPingPongRotation m_RotationAnimation = new();

    /// <summary>The object's sprite renderer, looked up when it starts; may be missing.</summary>
    public SpriteRenderer? mSr;

    /// <summary>The object's widget picture or text, looked up when it starts; may be missing.</summary>
    public UIGraphic? cvr;

    // A widget moves by its anchored position: its transform's position is not what lays it out.
    private RectTransform? rect;

    // A pulsing button keeps its press look while held: the pulse waits, then goes on from there.
    private ButtonEx? button;

    private bool started;

    // The sprite's colour at the start of a fade run: the fade only changes its alpha.
    private Color fadeBase;

    // Made once, so a run that starts the next allocates nothing.
    private Action<Vector3>? writeScale, writeMove, writeRotation;
    private Action<float>? writeFade;
    private Action<Color>? writeColor;
    private Action? scaleEnded, fadeEnded, colorEnded, moveEnded, rotationEnded;

    protected override void Start()
    {
        mSr = GameObject.GetBehaviour<SpriteRenderer>();
        cvr = GameObject.GetBehaviour<UIGraphic>();
        rect = GameObject.GetBehaviour<RectTransform>();
        button = GameObject.GetBehaviour<ButtonEx>();
        started = true;
        Begin();
    }

    /// <summary>Shown again after it has started: the records start over, as at the start.</summary>
    protected override void OnEnable()
    {
        if (started) Begin();
    }

    /// <summary>Every run ends where it is, without completion: no event, no next run.</summary>
    protected override void OnDisable() => World.Tweens.StopOwner(this);

    private void Begin()
    {
        if (m_ScaleAnimation.Enable) StartCoroutine(FirstRun(m_ScaleAnimation.Delay, m_ScaleAnimation.ignoreScaleTime, ScaleLoop));
        if (m_FadeAnimation.Enable) StartCoroutine(FirstRun(m_FadeAnimation.Delay, m_FadeAnimation.ignoreScaleTime, FadeLoop));
        if (m_ColorAnimation.Enable) StartCoroutine(FirstRun(m_ColorAnimation.Delay, m_ColorAnimation.ignoreScaleTime, ColorLoop));
        if (m_MoveAnimation.Enable) StartCoroutine(FirstRun(m_MoveAnimation.Delay, m_MoveAnimation.ignoreScaleTime, MoveLoop));
        if (m_RotationAnimation.Enable) StartCoroutine(FirstRun(m_RotationAnimation.Delay, m_RotationAnimation.ignoreScaleTime, RotationLoop));
    }

    private static IEnumerator<object?> FirstRun(float delay, bool realTime, Action run)
    {
        yield return null;
        if (delay > 0) yield return realTime ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay);
        run();
    }

    private void WriteScale(Vector3 v)
    {
        if (button is { PressLookShown: true, canScaleAnimationButton: true }) return;
        Transform.LocalScale = v;
    }

    /// <summary>One run of the scale record.</summary>
    public void ScaleLoop()
    {
        var r = m_ScaleAnimation;
        var (from, to) = r.NextRun();
        Run(r, World.Tweens.Value(this, from, to, r.Time, writeScale ??= WriteScale), scaleEnded ??= () => Ended(ScaleKind));
    }

    /// <summary>One run of the fade record: only the alpha changes.</summary>
    public void FadeLoop()
    {
        var r = m_FadeAnimation;
        var (from, to) = r.NextRun();
        if (mSr is not null) fadeBase = mSr.Color;
        Run(r, World.Tweens.Value(this, from, to, r.Time, writeFade ??= WriteFade), fadeEnded ??= () => Ended(FadeKind));
    }

    /// <summary>One run of the colour record.</summary>
    public void ColorLoop()
    {
        var r = m_ColorAnimation;
        var (from, to) = r.NextRun();
        Run(r, World.Tweens.Value(this, from, to, r.Time, writeColor ??= WriteColor), colorEnded ??= () => Ended(ColorKind));
    }

    /// <summary>One run of the move record.</summary>
    public void MoveLoop()
    {
        var r = m_MoveAnimation;
        var (from, to) = r.NextRun();
        Run(r, World.Tweens.Value(this, from, to, r.Time, writeMove ??= WriteMove), moveEnded ??= () => Ended(MoveKind));
    }

    /// <summary>One run of the rotation record.</summary>
    public void RotationLoop()
    {
        var r = m_RotationAnimation;
        var (from, to) = r.NextRun();
        Run(r, World.Tweens.Value(this, from, to, r.Time, writeRotation ??= v => Transform.Rotation = v.Z), rotationEnded ??= () => Ended(RotationKind));
    }

    /// <summary>Raises the event of the record of <paramref name="type"/>: 0 fade, 1 scale, 2 colour, 3 move, 4 rotation; other numbers do nothing.</summary>
    public void OnFinishEvent(int type)
    {
        var handlers = type switch
        {
            FadeKind => m_FadeAnimation.onFinishEvent,
            ScaleKind => m_ScaleAnimation.onFinishEvent,
            ColorKind => m_ColorAnimation.onFinishEvent,
            MoveKind => m_MoveAnimation.onFinishEvent,
            RotationKind => m_RotationAnimation.onFinishEvent,
            _ => null,
        };
        if (handlers is null) return;
        // A handler may add or remove handlers: those raised are the ones there when it began.
        foreach (var handler in handlers.ToArray()) handler();
    }

    private static void Run<T>(cPingPong<T> r, Engine.Tweens.Tween tween, Action ended) where T : struct =>
        // No loop of the tween service's own: each run is one eased run, and the next starts from
        // this one's end (a delayed call for it would wake the host at every run).
        tween.SetRealTime(r.ignoreScaleTime).SetAmbient(r.loopType != LoopType.None).OnComplete(ended).Recycle();

    private void Ended(int kind)
    {
        var loop = kind switch
        {
            ScaleKind => m_ScaleAnimation.loopType,
            FadeKind => m_FadeAnimation.loopType,
            ColorKind => m_ColorAnimation.loopType,
            MoveKind => m_MoveAnimation.loopType,
            _ => m_RotationAnimation.loopType,
        };
        if (loop == LoopType.None)
        {
            OnFinishEvent(kind);
            return;
        }
        switch (kind)
        {
            case ScaleKind: ScaleLoop(); break;
            case FadeKind: FadeLoop(); break;
            case ColorKind: ColorLoop(); break;
            case MoveKind: MoveLoop(); break;
            default: RotationLoop(); break;
        }
    }

    private void WriteFade(float a)
    {
        if (mSr is not null) mSr.Color = fadeBase with { A = a };
        else if (cvr is not null) cvr.Color = cvr.Color with { A = a };
    }

    private void WriteColor(Color c)
    {
        if (mSr is not null) mSr.Color = c;
        else if (cvr is not null) cvr.Color = c;
    }

    private void WriteMove(Vector3 v)
    {
        if (rect is not null) rect.AnchoredPosition = new Vector2(v.X, v.Y);
        else Transform.LocalPosition = v;
    }
}
