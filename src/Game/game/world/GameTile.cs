using System.Numerics;
using Tower.Platform;
using Tower.Platform.Pathfinding;

namespace Tower.Game;

/// <summary>One cell of a floor as the path grid sees it, made anew by every rebuild.</summary>
public sealed class GameTile : GridNode
{
    private bool _isWalkable = true;
    private float _weighting;
    private Vector2 _postion;
    public CellIndex index;
    private SceneObject? entity;

    public bool IsWalkable { get => _isWalkable; set => _isWalkable = value; }

    /// <summary>Extra cost of stepping onto the cell, and the mark that something stands on it.</summary>
    public float Weighting { get => _weighting; set => _weighting = value; }

    public Vector3 WorldPosition
    {
        get => new(_postion, 0f);
        set => _postion = new Vector2(value.X, value.Y);
    }

    /// <summary>The entity a bump on this cell reaches.</summary>
    public SceneObject? Entity { get => entity; set => entity = value; }

    public DiagonalRule DiagonalMode => DiagonalRule.UseGlobal;
}
