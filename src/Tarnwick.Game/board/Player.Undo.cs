using Tarnwick.Engine.Core;

namespace Tarnwick.Game.board;

// The piece's undo history: one record per turn, stepped back one at a time.
public sealed partial class Player
{
    /// <summary>Steps the piece back one record: its cell and facing, and afloat again if it was then.</summary>
    public void Undo()
    {
        if (moves.Count < 2) return;
        int back = moves.Count - 2;
        World.Tweens.StopOwner(this);
        StopAllCoroutines();
        CancelInvoke(nameof(Wake));
        CancelInvoke(nameof(SunkOut));
        Stepping = false;
        Transform.Position = moves[back];
        currentDirect = directions[back];
        if (currentDirect >= 0)
        {
            SwicthAnimation(move[currentDirect], true, speedAnimation);
            speedMove = speedBackUp;
            if (collider is not null) collider.Enabled = true;
            if (renderer is not null)
            {
                renderer.Visible = true;
                renderer.Color = renderer.Color with { A = 1f };
            }
            Transform.LocalScale = System.Numerics.Vector3.One;
            Transform.Rotation = 0;
            if (MakeBompAfterDie is { } wreck && Alive(wreck))
            {
                var board = MapLoader.instance;
                board?.Bomps.Remove(wreck.Transform.Position);
                World.Pool.Release(wreck);
                wreck.SetActive(false);
            }
            MakeBompAfterDie = null;
        }
        moves.RemoveAt(moves.Count - 1);
        directions.RemoveAt(directions.Count - 1);
    }

    /// <summary>Restarts the history at the present state; a sunk piece records -1 so no undo floats it again.</summary>
    public void ResetUndo()
    {
        moves.Clear();
        directions.Clear();
        AddUndoRecord(IsSunk ? -1 : currentDirect);
    }
}
