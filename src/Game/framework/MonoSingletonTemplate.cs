using Tower.Platform;

namespace Tower.Framework;

/// <summary>
/// A component made on first use on an object of its own, named after its class and kept across
/// scene loads. Once its object is destroyed the next use makes a fresh one.
/// </summary>
public abstract class MonoSingletonTemplate<T> : Component where T : MonoSingletonTemplate<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance.IsAlive() && _instance.Host == Host.CurrentOrNull) return _instance;
            var host = Host.Current;
            var go = host.CreateObject(typeof(T).Name);
            _instance = go.AddComponent<T>();
            host.KeepAcrossLoads(go);
            return _instance;
        }
    }

    /// <summary>The instance when one lives, without making one.</summary>
    public static T? Existing => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    protected sealed override void OnCreate() => OnInstanceCreate();

    protected sealed override void OnDestroyed()
    {
        OnInstanceDestroy();
        if (_instance == this) _instance = null;
    }

    protected virtual void OnInstanceCreate() { }
    protected virtual void OnInstanceDestroy() { }
}
