using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// Six buttons, one per shop: reopens from anywhere a shop where the hero has already bought something.
/// Shops never bought at are drawn grey and only answer with a tip.
/// </summary>
public sealed class UIQuickShop : Component
{
    public const string TemplatePath = "Prefabs/UI/QuickShop";
    public const string NotVisitedTips = "需要访问过该商店后才能使用";
    /// <summary>The label colour of a shop not visited yet.</summary>
    public static readonly Color NotVisited = Color.FromBytes(130, 130, 130);

    /// <summary>The focus group: the six shop buttons, then the close button.</summary>
    public readonly List<Selectable> buttons = new();
    public readonly int[] shop_ids = { 1, 2, 3, 4, 5, 6 };

    private readonly PanelHold hold = new(hidesPad: false);
    private Tween? opening;
    private bool closing;

    private SceneObject? Root => Owner.Find("Bg");

    public static string ButtonName(int shopId) => "Shop" + shopId.ToString(CultureInfo.InvariantCulture) + "_Button";

    private static int BuyTimes(int shopId) => ShopManager.Instance?.GetShopBuyTimes(shopId) ?? 0;

    protected override void OnStart()
    {
        HudPanels.FocusFirst(this, buttons);
        hold.Take();
        foreach (var id in shop_ids)
        {
            if (BuyTimes(id) > 0) continue;
            if (Root?.Find("Items/" + ButtonName(id) + "/Text")?.GetComponent<Text>() is { } label) label.Color = NotVisited;
        }
        opening = DialogMotion.Open(Root);
    }

    protected override void OnDestroyed() => hold.Release();

    public void OpenShop(int shop_id)
    {
        if (closing) return;
        if (BuyTimes(shop_id) <= 0)
        {
            UIManager.Instance?.ShowTips(NotVisitedTips, 3);
            return;
        }
        closing = true;
        // The same road as a visit: the shop panel takes its own locks.
        StoryInterfaceManager.Instance?.OpenShop(shop_id);
        Host.Destroy(Owner);
    }

    public void Close()
    {
        if (closing) return;
        closing = true;
        DialogMotion.Shrink(Root, opening);
        CallLater(nameof(DestroyPanel), DialogMotion.DestroyDelay);
    }

    public void DestroyPanel() => Host.Destroy(Owner);

    // ---------------------------------------------------------------- template

    private static readonly string[] ShopNames = { "贪婪之神（一）", "贪婪之神（二）", "经验值神（一）", "经验值神（二）", "钥匙商人", "盗贼" };
    private static readonly Vector2 ButtonSize = new(640, 100);
    private const float ButtonStep = 118;

    /// <summary>A dimmed screen with the panel "Bg": a title, the group "Items" of shop buttons and a close button.</summary>
    public static readonly Template Template = new("QuickShop", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = HudPanels.Frame(root, new Vector2(800, 1100), "快捷商店", 0.5f);
        UiBuilder.Label(bg, "Hint", new Vector2(720, 50), new Vector2(0, 390), "去过的商店可以在这里直接光顾", 32).Color = UiBuilder.Faded;

        var panel = root.AddComponent<UIQuickShop>();
        var items = UiBuilder.Rect(bg, "Items", new Vector2(720, 720), new Vector2(0, 0));
        for (int i = 0; i < panel.shop_ids.Length; i++)
        {
            int id = panel.shop_ids[i];
            var b = UiBuilder.Button(items, ButtonName(id), ButtonSize, new Vector2(0, 295 - i * ButtonStep), ShopNames[i]);
            b.OnClick.AddListener(() => panel.OpenShop(id));
            panel.buttons.Add(b);
        }
        panel.buttons.Add(HudPanels.CloseButton(bg, panel.Close));
    }
}
