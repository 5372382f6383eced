using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The panel of one shop: a title, one button per offer and a leave button. It charges the price of an
/// offer and hands the purchase to the shop manager; it holds a movement lock from before its first
/// frame until it is destroyed.
/// </summary>
public sealed class UIShop : Component
{
    public const string TemplatePath = "Prefabs/UI/Shop";
    public const string BuyAudioPath = Framework.GameSounds.Shop;
    /// <summary>Vertical distance between offer buttons.</summary>
    public const float ButtonStep = 130;
    private static readonly Vector2 ButtonSize = new(640, 110);

    public Image? bg;
    public Text? titleText;
    public Button? cloneButton;
    /// <summary>
    /// Offers in the order they were added, then the leave button once Show has run. An offer has
    /// the same index here and in datas; the leave button has no record there.
    /// </summary>
    public readonly List<Selectable> buttons = new();
    /// <summary>
    /// Numbers are kept as invariant text. "cost" is an amount for gold and exp, but for "key" it
    /// is the id of the bag item to spend.
    /// </summary>
    public readonly List<Dictionary<string, string>> datas = new();
    public Action? closeCallback;
    public Action? buyCallback;
    public int shopId;
    public AudioClip? buyAudio;

    private readonly MoveLock moveLock = new();
    private Tween? opening;
    /// <summary>
    /// Refuses purchases and a second Close while the panel shrinks.
    /// </summary>
    private bool closing;

    public bool HoldsLock => moveLock.Held;
    public bool IsClosing => closing;

    private SceneObject? Root => Owner.Find("Bg");

    protected override void OnStart() => moveLock.Take();

    protected override void OnDestroyed() => moveLock.Release();

    /// <summary>
    /// Must be called before Show: the index comes from buttons, and once the leave button is in
    /// that list it no longer fits datas, so the insert would throw.
    /// </summary>
    public void AddButton(string buttonText, string costType, int cost, string type, int num)
    {
        if (cloneButton is null) return;
        int index = buttons.Count;
        // Offers go under the leave button's parent, so that both are placed in the same
        // coordinates.
        var parent = cloneButton.Transform.Parent ?? Transform;
        var copy = UiBuilder.Button(parent, "Button_" + index.ToString(CultureInfo.InvariantCulture), ButtonSize,
            new Vector2(0, OfferTop - index * ButtonStep), buttonText);
        // The index is a local of this call, so each button keeps its own number.
        copy.OnClick.AddListener(() => OnItemClick(index));
        buttons.Insert(index, copy);
        datas.Insert(index, new Dictionary<string, string>
        {
            ["costType"] = costType,
            ["cost"] = cost.ToString(CultureInfo.InvariantCulture),
            ["type"] = type,
            ["num"] = num.ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>Where the first offer sits in the panel; the leave button comes below the last one.</summary>
    private const float OfferTop = 40;

    public void Show(int _shopId, string title, Action? _closeCallback, Action? _buyCallback)
    {
        shopId = _shopId;
        if (titleText is not null) titleText.Content = title;
        closeCallback = _closeCallback;
        buyCallback = _buyCallback;
        if (cloneButton is not null)
        {
            buttons.Add(cloneButton);
            cloneButton.OnClick.RemoveAllListeners();
            cloneButton.OnClick.AddListener(Close);
            // Marked only now: the offers were copied from this button before it became the way out.
            BackButton.Mark(cloneButton);
            cloneButton.Transform.SiblingIndex = buttons.Count;
            var p = cloneButton.Transform.LocalPosition;
            cloneButton.Transform.LocalPosition = p with { Y = OfferTop - (buttons.Count - 1) * ButtonStep };
        }
        var focus = Owner.GetComponent<HoldFocus>() ?? Owner.AddComponent<HoldFocus>();
        focus.buttons = buttons;
        focus.GroupButtons();
        opening = DialogMotion.Open(Root);
        DelayCallManager.Instance().AddDelay(SelectFirst, null, 1);
    }

    private void SelectFirst(object? _)
    {
        // This runs later from the delay manager, when the panel or its first button may already
        // be gone.
        if (!this.IsAlive() || buttons.Count == 0 || !buttons[0].IsAlive()) return;
        UiSystem.For(Host).EventSystem?.SetSelected(buttons[0].Owner);
        var focus = Owner.GetComponent<HoldFocus>();
        if (focus is not null) focus.selectedButton = buttons[0].Owner;
    }

    public void refreshTitle(string title)
    {
        if (titleText is not null) titleText.Content = title;
    }

    /// <summary>
    /// The new cost counts from the next click, since OnItemClick reads the record afresh. An index
    /// without a record is ignored.
    /// </summary>
    public void refreshCost(int index, int cost)
    {
        if (index < 0 || index >= datas.Count) return;
        datas[index]["cost"] = cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Every refusal returns before anything is taken or bought. Having exactly the price is
    /// enough: 20 gold buys an offer that costs 20.
    /// </summary>
    public void OnItemClick(int index)
    {
        if (closing || index < 0 || index >= datas.Count) return;
        var record = datas[index];
        var costType = record["costType"];
        int cost = int.Parse(record["cost"], CultureInfo.InvariantCulture);
        var hero = PlayerManager.Instance;
        switch (costType)
        {
            case "gold":
                if (hero is null || hero.GOLD < cost) { Tip("金币不足"); return; }
                hero.SubGold(cost);
                break;
            case "exp":
                if (hero is null || hero.EXP < cost) { Tip("经验不足"); return; }
                hero.SubExp(cost);
                break;
            // One key is spent, and cost says which: a cost of 5 asks for at least one of item 5
            // and takes one of it.
            case "key":
                var bag = BagManager.Instance;
                if (bag is null || bag.GetItem(cost) <= 0) { Tip("钥匙不足"); return; }
                bag.Decrease(cost, 1);
                break;
        }
        ShopManager.Instance?.BuyItem(shopId, index);
        if (buyAudio is not null) SoundManager.Instance?.PlaySound(buyAudio, 1f, false);
    }

    private static void Tip(string text) => UIManager.Instance?.ShowTips(text, 3);

    public void Close()
    {
        if (closing) return;
        closing = true;
        // The callback runs at once, while the panel still exists and still holds its movement
        // lock.
        closeCallback?.Invoke();
        DialogMotion.Shrink(Root, opening);
        // The call is made by method name, so DestroyPanel must stay callable without arguments.
        CallLater(nameof(DestroyPanel), DialogMotion.DestroyDelay);
    }

    public void DestroyPanel() => Host.Destroy(Owner);

    public static void Register(Host host)
    {
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>
    /// The panel sits high on the screen, so the tips that stack up from below ("金币不足" after a few
    /// clicks, three at most while they last) never cover the leave button under the offers.
    /// </summary>
    public const float PanelRise = 360;

    /// <summary>A dimmed screen with the panel "Bg": the title, the offer buttons and the leave button.</summary>
    public static readonly Template Template = new("Shop", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        UiBuilder.FillParent(root);
        UiBuilder.ScreenMask(root, 0.5f);
        var bg = UiBuilder.Rect(root.Transform, "Bg", new Vector2(880, 1000), new Vector2(0, PanelRise));
        var skin = UiBuilder.Skin(bg, UiBuilder.PanelSprite);
        // The title spans 140 to 460 in the panel, clear of the first offer, whose top edge is at
        // 40 + 55 = 95.
        var title = UiBuilder.Label(bg, "Title", new Vector2(800, 320), new Vector2(0, 300), "", 42);
        // The position is provisional; Show moves the button below the offers.
        var leave = UiBuilder.Button(bg, "LeaveButton", ButtonSize, Vector2.Zero, "离开");
        var panel = root.AddComponent<UIShop>();
        panel.bg = skin;
        panel.titleText = title;
        panel.cloneButton = leave;
        panel.buyAudio = root.Host.Resources.LoadClip(BuyAudioPath);
    }
}
