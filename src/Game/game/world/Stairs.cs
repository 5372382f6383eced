using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>An entity of the group "Stairs": stepping on it loads another floor.</summary>
public sealed class Stairs : Component
{
    public int toFloorNum = -1;
    /// <summary>The arrival cell on that floor; negative means not configured.</summary>
    public Vector2 toGrid = new(-1f, -1f);
    public AudioClip? audio;

    protected override void OnCreate() => EventManager.Instance.AddEventListener(EventNames.OnStepEnd, OnStepEnd);

    protected override void OnDestroyed() => EventManager.Instance.RemoveEventListener(EventNames.OnStepEnd, OnStepEnd);

    public void OnStepEnd()
    {
        // The floor may have changed during this very event.
        if (!this.IsAlive() || !StepCell.IsOn(this)) return;
        if (toGrid.X < 0f || toGrid.Y < 0f)
        {
            Host.Log.Error("Stairs Config Error. toFloorNum: " + toFloorNum.ToString(CultureInfo.InvariantCulture)
                + " , toGrid: " + string.Create(CultureInfo.InvariantCulture, $"({toGrid.X:F1}, {toGrid.Y:F1})"));
            return;
        }
        var clip = audio;
        var sound = SoundManager.Instance;
        // This object goes with the old floor inside LoadMap.
        MapManager.Instance?.LoadMap(toFloorNum, new Vector2Int((int)toGrid.X, (int)toGrid.Y));
        if (clip is not null) sound?.PlaySound(clip, 1f, false);
    }
}
