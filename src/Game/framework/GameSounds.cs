namespace Tower.Framework;

/// <summary>
/// Every sound the game's code plays by path (content names its own sounds in its files). Code takes its paths
/// from here, so the content checker can tell when one of them is missing.
/// </summary>
public static class GameSounds
{
    public const string TitleMusic = "Audio/Music/title";
    public const string EndingMusic = "Audio/Music/ending";
    public const string Hit = "Audio/hit1";
    public const string Lava = "Audio/lava";
    public const string Shop = "Audio/shop";
    public const string Fly = "Audio/fly";
    public const string Click = "Audio/click";

    public static readonly IReadOnlyList<string> All = new[] { TitleMusic, EndingMusic, Hit, Lava, Shop, Fly, Click };
}
