namespace Tower.Platform.Story;

/// <summary>Shows one spoken line; the game calls <c>onDone</c> once the player has read it.</summary>
public interface ISayView
{
    /// <summary><paramref name="character"/> is empty for narration.</summary>
    void Say(string character, string text, Action onDone);

    /// <summary>The block that asked has been stopped: take the line down without calling back.</summary>
    void Close();
}

/// <summary>Shows a menu; the game calls <c>onChosen</c> with the index of the option taken.</summary>
public interface IMenuView
{
    void Show(IReadOnlyList<string> options, Action<int> onChosen);

    /// <summary>The block that asked has been stopped: take the menu down without calling back.</summary>
    void Close();
}
