using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// The root of the game scene: the run's start, the movement lock, the end screens.
/// </summary>
[ExecutionOrder(-50)]
public sealed partial class GameManager : Component
{
    public static bool DEBUG;
    public static string DIFFICULT = "classic";

    private static GameManager? _instance;

    /// <summary>The live game manager of this host's game scene, or null on the title screen.</summary>
    public static GameManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    /// <summary>Locks held; the hero moves only at 0.</summary>
    private int _playerCanMove;

    public bool playerCanMove => _playerCanMove == 0;

    public int LockCount => _playerCanMove;

    /// <summary>False takes a lock, true gives one back (never below 0).</summary>
    public void SetPlayerCanMove(bool value)
    {
        if (!value) _playerCanMove++;
        else if (_playerCanMove > 0) _playerCanMove--;
    }

    /// <summary>The account is free of adverts: video-gated conveniences are granted at once.</summary>
    public static bool ad_free
    {
        get
        {
            var p = GlobalData.Instance.privilege;
            return p.Contains("zarnix_adfree") || p.Contains("zarn_vip");
        }
    }

    protected override void OnCreate()
    {
        Host.Time.TargetFrameRate = 120;
        DEBUG = false;
        DIFFICULT = "classic";
        _instance = this;
        OnCreated();
    }

    partial void OnCreated();

    protected override void OnFrame()
    {
        // The debug box; quiet while the player types.
        if (Shortcut.Down(Key.T)) UIManager.Instance?.Confirm("HAHA，测试!");
    }

    /// <summary>Takes a lock when a live game manager exists (dialogs that also open on the title screen).</summary>
    public static bool TryLock()
    {
        var gm = Instance;
        if (gm is null) return false;
        gm.SetPlayerCanMove(false);
        return true;
    }

    /// <summary>Gives back a lock taken with <see cref="TryLock"/>, when the game manager still lives.</summary>
    public static void Unlock()
    {
        Instance?.SetPlayerCanMove(true);
    }
}
