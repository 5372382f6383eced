namespace Tower.Framework;

/// <summary>A plain process-wide object made on first use and never replaced.</summary>
public abstract class SingletonTemplate<T> where T : SingletonTemplate<T>, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();
}
