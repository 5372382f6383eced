using System.Runtime.CompilerServices;

namespace Tower.Framework;

/// <summary>
/// Listeners and delayed calls are found again by the method they call and the object they call it on.
/// A lambda that captures locals gets a new hidden target every time it is written, so it could never
/// be removed or merged; such callbacks are refused where equality matters.
/// </summary>
public static class CallbackIdentity
{
    public static void Require(Delegate callback, string what)
    {
        if (callback.GetInvocationList().Length != 1)
            throw new ArgumentException($"{what}: pass one method, not a combined delegate");
        var target = callback.Target;
        // Non-capturing lambdas live on one cached object and stay equal; capturing ones do not.
        if (target is not null && target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false)
            && target.GetType().Name.Contains("DisplayClass", StringComparison.Ordinal))
            throw new ArgumentException($"{what}: {callback.Method.Name} captures local state; pass a method of an object (or a static one) so it can be found again");
    }

    /// <summary>Same method on the same object.</summary>
    public static bool Same(Delegate? a, Delegate? b) =>
        a is not null && b is not null && a.Method == b.Method && ReferenceEquals(a.Target, b.Target);
}
