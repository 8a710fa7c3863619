using Tarnwick.Engine.Core;

namespace Tarnwick.Game.board;

/// <summary>Removes a short-lived effect: deactivates or destroys it <see cref="timeActive"/> seconds after it becomes active.</summary>
public sealed class DestroyBrocken : Behaviour
{
    /// <summary>Deactivate instead of destroy.</summary>
    public bool activeMode;

    /// <summary>Seconds until removal; 0 or less: no timed removal.</summary>
    public float timeActive;

    private Action? desTroy;

    // Made with the effect (pooled ahead at a board's start), so its first timed removal allocates nothing.
    protected override void Awake() => desTroy = DesTroy;

    protected override void OnEnable()
    {
        if (timeActive <= 0) return;
        CancelInvoke(nameof(DesTroy));
        Invoke(nameof(DesTroy), desTroy ??= DesTroy, timeActive);
    }

    /// <summary>Removes the effect now, the way <see cref="activeMode"/> says.</summary>
    public void DesTroy()
    {
        if (activeMode) DeActive();
        else World.Destroy(GameObject);
    }

    public void DeActive() => GameObject.SetActive(false);
}
