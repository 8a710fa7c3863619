using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.frontend;

/// <summary>A frame animation of a widget picture: it shows <see cref="sprites"/> one after another, <see cref="speedEffect"/> seconds of game time each, round and round.</summary>
public sealed class BGAnim : Behaviour
{
    /// <summary>The frames, as sprite names.</summary>
    public string[] sprites = [];

    /// <summary>Index of the next frame.</summary>
    public int count;

    /// <summary>The picture, looked up when the object starts.</summary>
    public UIImage? bg;

    /// <summary>Seconds per frame.</summary>
    public float speedEffect = 0.05f;

    /// <summary>Game time of the next change.</summary>
    public double currentTime;

    protected override void Start() => bg = GameObject.GetBehaviour<UIImage>();

    protected override void Update()
    {
        double now = World.Time.Time;
        if (now <= currentTime || sprites.Length == 0) return;
        currentTime = now + speedEffect;
        if (bg is not null && count >= 0 && count < sprites.Length) bg.Sprite = sprites[count];
        count++;
        if (count >= sprites.Length) count = 0;
    }
}
