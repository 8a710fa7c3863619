using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Physics;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.board;

// Escape: a whirl out of the water and back in on a cell no enemy threatens.
public sealed partial class Player
{
    // The escape's two halves as callbacks made at the board's start, so an escape makes none.
    private Action? goEscape, finishEscape;

    /// <summary>Starts an escape with its escape-out half.</summary>
    public void Escape()
    {
        startingEscape = true;
        SwicthAnimation(startEscape, false, speedAnimation);
        var sound = SoundManager.instance;
        sound?.PlaySoundUnlimit(sound.escapeOut, sound.volumeSound);
        CancelInvoke(nameof(GoEscape));
        died = false;
        Invoke(nameof(GoEscape), goEscape ??= GoEscape, DurationCurrentAnim());
    }

    /// <summary>The jump to a safe cell and the escape-in half.</summary>
    public void GoEscape()
    {
        // The whirl-in counts as the escape too: a replacement ship starts here, and until it has
        // landed it must not sail, fire or escape again (its own end would start a second enemy turn).
        startingEscape = true;
        var board = MapLoader.instance;
        int x = World.Random.Range(-MapLoader.BoardHalf, MapLoader.BoardHalf);
        int y = World.Random.Range(-MapLoader.BoardHalf, MapLoader.BoardHalf);
        var cell = new Vector3(x, y, 0);
        if (board is not null)
        {
            board.GetPosCanNotEscape();
            GameObject.SetActive(false);
            if (board.HasSafeEscapeCell())
            {
                while (board.listPositionCanNotEsCape.Contains(cell))
                {
                    x = World.Random.Range(-MapLoader.BoardHalf, MapLoader.BoardHalf);
                    y = World.Random.Range(-MapLoader.BoardHalf, MapLoader.BoardHalf);
                    cell = new Vector3(x, y, 0);
                }
            }
            else
            {
                // Every cell is threatened: drawing would never end, so take the one farthest from all enemies.
                cell = board.FarthestFromEnemies();
            }
            GameObject.SetActive(true);
            for (int i = 0; i < board.Holes.Length; i++)
                if (Alive(board.Holes[i]) && board.Holes[i].GetBehaviour<CircleCollider>() is { } hole) hole.Enabled = true;
        }

        InitSkeleton();
        var sound = SoundManager.instance;
        sound?.PlaySoundUnlimit(sound.escapeIn, sound.volumeSound);
        SwicthAnimation(endEscape, false, speedAnimation);
        // A step under way when the whirl began must not carry the ship off its new cell. Its end
        // never comes, so its flag is lowered here, or no piece could ever move again.
        World.Tweens.StopOwner(this);
        if (Stepping && Master is { } gm)
        {
            if (typeAI == AIType.Player) gm.playerMoving = false;
            else gm.EnemiesMoving = false;
        }
        Stepping = false;
        Transform.Position = cell;
        Invoke(nameof(FinishEscape), finishEscape ??= FinishEscape, DurationCurrentAnim());
    }

    /// <summary>Ends the escape: a random facing, fresh firing lines, the enemies' turn (unless a new ship was placed), a fresh undo history.</summary>
    public void FinishEscape()
    {
        startingEscape = false;
        currentDirect = World.Random.Range(0, 8);
        SwicthAnimation(move[currentDirect], true, speedAnimation);
        GetPositionShot();
        var gm = Master;
        if (died)
        {
            if (gm is not null) gm.notificationID = 1;
        }
        else if (gm is not null)
        {
            gm.MoveEnemies();
            gm.notificationID = 0;
        }
        died = false;
        gm?.ResetUndo();
    }
}
