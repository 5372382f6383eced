using Tower.Platform;

namespace Tower.Game;

/// <summary>What a list panel hands its click handler: the entry's place in the list and the clicked button's object.</summary>
public sealed class DelegateParamsInfo
{
    public int index;
    /// <summary>None when the panel calls its own handler.</summary>
    public SceneObject? obj;

    public DelegateParamsInfo(int index, SceneObject? obj = null)
    {
        this.index = index;
        this.obj = obj;
    }
}
