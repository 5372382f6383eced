/*
 * Keeps the display in step with the game. OnCreate subscribes to the event bus, OnStart draws
 * what can be drawn at once, and OnDestroyed unsubscribes. Floor and privilege notices redraw
 * immediately, while attribute and bag notices restart a named timer whose end calls the matching
 * underscore method. Redraws read current values from the managers and skip missing parts, so they
 * can be repeated at any time; the one thing remembered between them is the list of bag item ids.
 */
using System.Globalization;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The heads-up display of the game scene: floor, the hero's numbers, keys and gold, profession,
/// status, equipment, the bag list and the labels of the feature buttons. Attribute and bag notices
/// come in bursts, so each kind is redrawn once, a short while after the last notice.
/// </summary>
public sealed partial class UIMain : Component
{
    public const string TemplatePath = "Prefabs/UI/UIMain";
    /// <summary>Seconds from the last notice of a burst to its redraw.</summary>
    public const float RedrawDelay = 0.1f;
    /// <summary>
    /// A strip of sprites; weaponeIndex and shieldIndex hold positions in it.
    /// </summary>
    public const string EquipmentSprites = "Sprites/item3";
    public const int YellowKey = 10001, BlueKey = 10002, RedKey = 10003;
    /// <summary>
    /// Holding this item does more than fill a bag slot: it makes flying free of videos and opens
    /// the quick shop.
    /// </summary>
    public const int Teleporter = 10013;
    public const string GiftsVariable = "Gifts";
    public const float TipSeconds = 3f;

    /// <summary>
    /// Bound by Build. They are nullable, and the redraws pass over a part that is not there.
    /// </summary>
    public Text? versionText, floorNumText, hpText, atkText, defText, speedText, critText, levelText, expText, statusText,
        key1Text, key2Text, key3Text, goldText;
    public Image? playerIcon;
    public Text? proofText;
    public Text? weaponText;
    public Image? weaponIcon;
    public Text? shieldText;
    public Image? shieldIcon;
    public Button? shopButton, flyButton, monsterCostButton, giftButton;
    public ScrollView? bagItems;

    // Best first: the first row whose item the bag holds is the one shown.
    public readonly List<int> weaponeIds = new() { 10046, 10045, 10044, 10043, 10042 };
    /// <summary>
    /// The three lists are parallel: row 2 is item 10044, its name and sprite 2 of the strip.
    /// Insert or reorder in all three together.
    /// </summary>
    public readonly List<string> weaponeNames = new() { "勇者之剑", "灵光剑", "宝石剑", "长剑", "铁剑" };
    public readonly List<int> weaponeIndex = new() { 4, 3, 2, 1, 0 };
    /// <summary>
    /// Ranked by quality, not by id: 10049 comes last although 10047 and 10048 are smaller. The
    /// same row rule as for the weapons applies.
    /// </summary>
    public readonly List<int> shieldIds = new() { 10051, 10050, 10048, 10047, 10049 };
    public readonly List<string> shieldNames = new() { "勇者之盾", "圣光十字盾", "光之盾", "铁盾", "皮革盾" };
    public readonly List<int> shieldIndex = new() { 9, 8, 6, 5, 7 };

    /// <summary>
    /// Ids in the template's order, read from the button names at the first refresh and kept,
    /// because later refreshes move the buttons themselves.
    /// </summary>
    public readonly List<int> bagItemIds = new();

    private const string BagButtonSuffix = "_Button";

    protected override void OnCreate()
    {
        var bus = EventManager.Instance;
        bus.AddEventListener(EventNames.OnFloorChanged, OnFloorChanged);
        bus.AddEventListener(EventNames.OnPlayerAttributeChanged, OnPlayerAttributeChanged);
        bus.AddEventListener(EventNames.OnBagChanged, OnBagChanged);
        bus.AddEventListener(EventNames.OnRefreshPrivilege, RefreshButtons);
    }

    /// <summary>
    /// Mirrors OnCreate. A listener added there must be removed here, or the bus keeps calling a
    /// display that is gone.
    /// </summary>
    protected override void OnDestroyed()
    {
        var bus = EventManager.Instance;
        bus.RemoveEventListener(EventNames.OnFloorChanged, OnFloorChanged);
        bus.RemoveEventListener(EventNames.OnPlayerAttributeChanged, OnPlayerAttributeChanged);
        bus.RemoveEventListener(EventNames.OnBagChanged, OnBagChanged);
        bus.RemoveEventListener(EventNames.OnRefreshPrivilege, RefreshButtons);
    }

    /// <summary>
    /// Draws what needs no notice. The hero's numbers, the key counts and the floor stay blank
    /// until their first notice arrives.
    /// </summary>
    protected override void OnStart()
    {
        // Any difficulty other than "easy" is labelled as the classic mode.
        if (versionText is not null)
            versionText.Content = "Version: " + Host.Device.Version + " (" + (GameManager.DIFFICULT == "easy" ? "简单模式" : "经典模式") + ")";
        RefreshButtons();
        RefreshEquip();
        RefreshBagItems();
    }

    // ---------------------------------------------------------------- notices

    public void OnFloorChanged()
    {
        if (floorNumText is null) return;
        var map = MapManager.Instance;
        var name = map?.tilemapManager?.floorName;
        // A floor's own name wins. Otherwise the number is used, so floor 12 reads "第12层", and
        // with no map it reads "第0层".
        floorNumText.Content = string.IsNullOrEmpty(name)
            ? "第" + (map?.curFloorNum ?? 0).ToString(CultureInfo.InvariantCulture) + "层"
            : name;
    }

    /// <summary>
    /// Restarts the wait on every notice: notices at 0, 0.05 and 0.08 seconds give one redraw at
    /// 0.18.
    /// </summary>
    public void OnPlayerAttributeChanged()
    {
        if (IsCallPending(nameof(_OnPlayerAttributeChanged))) CancelCallLater(nameof(_OnPlayerAttributeChanged));
        CallLater(nameof(_OnPlayerAttributeChanged), RedrawDelay);
    }

    /// <summary>
    /// Has its own timer, so a burst of bag notices does not hold back the hero's numbers.
    /// </summary>
    public void OnBagChanged()
    {
        if (IsCallPending(nameof(_OnBagChanged))) CancelCallLater(nameof(_OnBagChanged));
        CallLater(nameof(_OnBagChanged), RedrawDelay);
    }

    // ---------------------------------------------------------------- redraws

    public void _OnPlayerAttributeChanged()
    {
        var p = PlayerManager.Instance;
        if (p is null) return;
        // Attack and defence are kept as strings and written at the end, since weakness may still
        // wrap them in red.
        var atk = Number(p.GetATK(false));
        var def = Number(p.GetDEF(false));
        Set(hpText, Number(p.HP));
        Set(speedText, Number(p.SPEED));
        Set(critText, Number(p.CRIT));
        Set(levelText, "等级：" + Number(p.LEVEL));
        Set(expText, "经验：" + Number(p.EXP));
        Set(goldText, Number(p.GOLD));
        // Null keeps the present label, while an empty string, as for NONE, clears it.
        if (ProofLabel(p.PROOF_TYPE, p.PROOF_LEVEL) is { } proof) Set(proofText, proof);

        if (playerIcon is not null && p.GetPlayer() is { } hero) Utils.ChangeSprite(playerIcon.Owner, hero.GetSprite());

        // Poison wins over weakness: only one status shows, and the numbers stay plain.
        if (p.POISON) Set(statusText, "<color=#73ff87>中毒</color>");
        else if (p.WEEK)
        {
            Set(statusText, "<color=#ff0000>衰弱</color>");
            atk = "<color=#ff0000>" + atk + "</color>";
            def = "<color=#ff0000>" + def + "</color>";
        }
        else Set(statusText, "");
        Set(atkText, atk);
        Set(defText, def);

        // A potion, a purchase or a lost hit point changes what every fight costs.
        if (MapManager.Instance is { hasShowMonsterCost: true } map) map.ShowMonsterCost();
    }

    /// <summary>The medal's label, or null to leave it as it is.</summary>
    public static string? ProofLabel(ENUM_PROOF_TYPE type, int level)
    {
        // Level 2 of TYRANT gives "<color=#F87620>2级霸者</color>". The suffix closes the tag that
        // the return line opens.
        var suffix = type switch
        {
            ENUM_PROOF_TYPE.TYRANT => "级霸者</color>",
            ENUM_PROOF_TYPE.BRAVE => "级勇者</color>",
            ENUM_PROOF_TYPE.SAGE => "级贤者</color>",
            _ => null,
        };
        // PREVIEW and NONE have no suffix either, so they must be answered before the null test
        // below.
        if (type == ENUM_PROOF_TYPE.PREVIEW) return "章(待鉴定)";
        if (type == ENUM_PROOF_TYPE.NONE) return "";
        if (suffix is null) return null;
        // Level 2 is tested first, so "below 3" means 1 or less: 1 is pink, 2 orange, 3 and up
        // yellow.
        var colour = level == 2 ? "#F87620" : level < 3 ? "#FFA3A3" : "#F8E920";
        return "<color=" + colour + ">" + Number(level) + suffix;
    }

    /// <summary>
    /// Refreshes buttons and equipment as well, because both depend on which items are held.
    /// </summary>
    public void _OnBagChanged()
    {
        Set(key1Text, Number(Count(YellowKey)));
        Set(key2Text, Number(Count(BlueKey)));
        Set(key3Text, Number(Count(RedKey)));
        RefreshButtons();
        RefreshEquip();
        RefreshBagItems();
    }

    public void RefreshButtons()
    {
        var adFree = GameManager.ad_free;
        if (flyButton is not null)
        {
            // The same three conditions by which Fly skips the video. Keep them in step, or the
            // badge promises something the tap does not do.
            var free = Count(Teleporter) > 0 || MapManager.Instance is { hasGetFlyTools: true } || adFree;
            Label(flyButton, free ? "飞 行 器" : "飞 行 器       ", !free);
        }
        if (monsterCostButton is not null)
        {
            // Taps still paid for. After a video the callback sets 3 and spends one at once, so
            // the button then reads "[2]".
            var n = GlobalData.Instance.remainMonsterCostAdTimes;
            if (adFree) Label(monsterCostButton, "开启显伤[∞]", false);
            else if (n <= 0) Label(monsterCostButton, "开启显伤       ", true);
            else Label(monsterCostButton, "开启显伤 [" + Number(n) + "]", false);
        }
        // The list is kept only once a story declares it.
        if (giftButton is not null && StoryInterfaceManager.Instance?.flowChat is { } flow && flow.HasVariable(GiftsVariable))
        {
            var gifts = Utils.StoryStringsGetAll(flow, GiftsVariable);
            if (gifts.Count > 0) Label(giftButton, "精灵的眷顾 [" + Number(gifts.Count) + "]", null);
        }
        if (shopButton is not null)
        {
            // The same test with which QuickShop turns a tap away.
            if (Count(Teleporter) > 0) Utils.ImageToColored(shopButton);
            else Utils.ImageToGray(shopButton);
        }
    }

    public void RefreshEquip()
    {
        ShowEquipment(weaponeIds, weaponeNames, weaponeIndex, weaponText, weaponIcon);
        ShowEquipment(shieldIds, shieldNames, shieldIndex, shieldText, shieldIcon);
    }

    /// <summary>
    /// Walks the rows from best to worst and stops at the first item held: with 10042 and 10044 in
    /// the bag, row 2 is shown and row 4 is never reached.
    /// </summary>
    private void ShowEquipment(List<int> ids, List<string> names, List<int> sprites, Text? text, Image? icon)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            if (Count(ids[i]) <= 0) continue;
            Set(text, names[i]);
            if (icon is not null)
            {
                var strip = Host.Resources.LoadSprites(EquipmentSprites);
                // An index beyond the strip clears the picture instead of throwing.
                Utils.ChangeSprite(icon.Owner, sprites[i] < strip.Length ? strip[sprites[i]] : null);
                icon.Owner.SetActive(true);
            }
            return;
        }
        // Reached only when no row matched, since a match returns from the loop.
        Set(text, "无");
        icon?.Owner.SetActive(false);
    }

    /// <summary>
    /// Greys the kinds not held, shows counts on the others and moves those to the front. Holding
    /// just 10013 and 10016 puts them at places 0 and 1, with the grey ones behind.
    /// </summary>
    public void RefreshBagItems()
    {
        var content = bagItems?.Content;
        if (content is null) return;
        if (bagItemIds.Count == 0)
        {
            foreach (var child in content.Children)
            {
                var name = child.Owner.Name;
                var id = name.EndsWith(BagButtonSuffix, StringComparison.Ordinal) ? name[..^BagButtonSuffix.Length] : name;
                // NumberStyles.None accepts bare digits, so a sign or a space makes the name
                // invalid; such a child is logged and left out of the refresh.
                if (int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) bagItemIds.Add(v);
                else Host.Log.Error($"UIMain: bag list child {name} is not an item id followed by {BagButtonSuffix}");
            }
        }

        var owned = new List<(Transform Button, int Place)>();
        foreach (var id in bagItemIds)
        {
            var child = content.Find(Number(id) + BagButtonSuffix);
            if (child is null) continue;
            var button = child.Owner.GetComponent<Button>();
            var num = child.Find("Num");
            var n = Count(id);
            if (n <= 0)
            {
                if (button is not null) Utils.ImageToGray(button);
                num?.Owner.SetActive(false);
                continue;
            }
            owned.Add((child, owned.Count));
            if (button is not null) Utils.ImageToColored(button);
            if (num is not null)
            {
                num.Owner.SetActive(true);
                if (num.Find("Text")?.Owner.GetComponent<Text>() is { } t) t.Content = Number(n);
            }
        }
        // Going up from place 0, each move leaves the buttons already placed where they are.
        foreach (var (button, place) in owned) button.SiblingIndex = place;
    }

    // ---------------------------------------------------------------- template bindings

    public void OnBagItemClick(int item_id)
    {
        // Zero stands for a button with no item configured, which is logged rather than shown to
        // the player.
        if (item_id == 0)
        {
            Host.Log.Error("没有配置 item_id");
            return;
        }
        // Counted again at the tap, because the list's look may lag behind the bag by the redraw
        // delay.
        if (Count(item_id) <= 0)
        {
            Tips("还没有获得该道具");
            return;
        }
        BagManager.Instance?.UseItem(item_id, false);
    }

    public void Tips(string tips)
    {
        if (string.IsNullOrEmpty(tips)) return;
        UIManager.Instance?.ShowTips(tips, TipSeconds, false);
    }

    // ---------------------------------------------------------------- helpers

    private static int Count(int itemId) => BagManager.Instance?.GetItem(itemId) ?? 0;

    /// <summary>
    /// Culture-independent, which also matters for finding bag buttons: their names are rebuilt
    /// with it.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? t, string content)
    {
        if (t is not null) t.Content = content;
    }

    /// <summary>Sets a feature button's "Text" and, when asked, shows or hides its "Image" (the video marker).</summary>
    private static void Label(Button button, string text, bool? showImage)
    {
        // A null showImage leaves the badge untouched, as for the gift button, which has none.
        if (button.Owner.Find("Text")?.GetComponent<Text>() is { } t) t.Content = text;
        if (showImage is { } show) button.Owner.Find("Image")?.SetActive(show);
    }
}
