/*
 * Marks a mover's phase; during FollowingPath, Player starts slides from the session's current
 * cell.
 */
namespace Tower.Game;

public enum MoveableObjectState
{
    Idle = 0,
    AwaitingPath = 1,
    FollowingPath = 2,
}
