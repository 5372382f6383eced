using Tower.Platform;

namespace Tower.Game;

/// <summary>What a list panel's row hands its click handler: its place in the list and its object.</summary>
public sealed class DelegateParamsInfo
{
    public int index;
    /// <summary>The clicked row's object; null when a panel calls its own handler.</summary>
    public SceneObject? obj;

    public DelegateParamsInfo(int index, SceneObject? obj)
    {
        this.index = index;
        this.obj = obj;
    }
}
