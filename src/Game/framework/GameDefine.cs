/*
 * Holds compile-time numbers for the screen, grid and floors; GameCamera divides screenWidth by
 * screenHeight, 1080 / 1920 = 0.5625, so changing either one moves the point where it starts
 * widening.
 */
namespace Tower.Framework;

/// <summary>Design constants.</summary>
public static class GameDefine
{
    public const string channel = "Quenvale";
    public const int screenWidth = 1080;
    public const int screenHeight = 1920;
    public const int gridSize = 32;
    public const float tileOffestX = 0.0f;
    public const float tileOffestY = 3.0f;
    public const float offsetX = 4.5f;
    public const float offsetY = 3.5f;
    public const int MaxX = 11;
    public const int MaxY = 11;
    public const float tileSize = 1.0f;
    public const int MinFloorNum = -25;
    public const int MaxFloorNum = 20;
}
