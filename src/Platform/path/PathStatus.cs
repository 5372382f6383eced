namespace Tower.Platform.Pathfinding;

/// <summary>How a path request was answered. The numbers are fixed: game code and logs use them.</summary>
public enum PathStatus
{
    InvalidIndex = 0,
    SameStartEnd = 1,
    GridNotReady = 2,
    PathNotFound = 3,
    PathFound = 4,
}
