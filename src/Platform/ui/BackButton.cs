namespace Tower.Platform.Ui;

/// <summary>
/// Marks the button that closes its panel or steps back out of it, for the back gesture (Escape on the
/// desktop, the back key on a phone). <see cref="PressTopmost"/> presses the topmost marked button, as a
/// click on it would, but only when a click could reach it: a box or a veil drawn over it keeps the
/// gesture for itself (a confirm box answers Escape on its own, an alert not at all).
/// </summary>
public sealed class BackButton : Component
{
    /// <summary>Makes <paramref name="button"/> the one the back gesture presses while it is the topmost.</summary>
    public static Button Mark(Button button)
    {
        if (button.GetComponent<BackButton>() is null) button.AddComponent<BackButton>();
        return button;
    }

    /// <summary>The marked button drawn last (so on top) among those switched on, or none.</summary>
    public static Button? Topmost(Host host)
    {
        Button? top = null;
        foreach (var c in Canvas.InDrawOrder(host)) Walk(c.Owner, ref top);
        return top;
    }

    private static void Walk(SceneObject o, ref Button? top)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<BackButton>() is { Enabled: true } && o.GetComponent<Button>() is { Enabled: true } b) top = b;
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].Owner, ref top);
    }

    /// <summary>
    /// Presses the topmost marked button when a click at its centre would land on it and it takes clicks;
    /// false when nothing was pressed.
    /// </summary>
    public static bool PressTopmost(Host host)
    {
        var b = Topmost(host);
        if (b is null || !b.IsInteractable() || b.RectTransform is not { } rt) return false;
        var events = UiSystem.For(host).EventSystem;
        if (events is null) return false;
        UiLayout.Update(host);
        var hit = events.Raycast(rt.WorldRect.Center);
        if (!ReferenceEquals(EventSystem.FindHandler<IPointerClickHandler>(hit), b.Owner)) return false;
        b.OnSubmit();
        return true;
    }
}
