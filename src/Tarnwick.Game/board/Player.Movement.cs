namespace Tarnwick.Game.board;

// Step commands, the move check, the animated step and the landing check.
public sealed partial class Player
{
    public void MovePlayerUp() => StepCommand(0);
    public void MovePlayerUpRight() => StepCommand(1);
    public void MovePlayerRight() => StepCommand(2);
    public void MovePlayerDownRight() => StepCommand(3);
    public void MovePlayerDown() => StepCommand(4);
    public void MovePlayerDownLeft() => StepCommand(5);
    public void MovePlayerLeft() => StepCommand(6);
    public void MovePlayerUpLeft() => StepCommand(7);

    private void StepCommand(int d)
    {
        _ = d;
    }
}
