/*
 * Builds the store panel and redraws its two lists from the catalogue that StoreGetListCallback
 * has put into gem_list and iap_list. That callback selects the "normal" tab once the reply is in,
 * and a click on a tab selects again. A selection clears and shows one list through Open, then
 * takes hidden rows from NewRow, fills them, wires their price buttons and shows them. Mind the
 * names: the "normal" tab lists gem_list, the items bought with gems, while the "gem" tab lists
 * iap_list, the packs. A price below zero means paid by video in both.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>The store's tabs and rows, and its template.</summary>
public sealed partial class UIStore
{
    /// <summary>
    /// Open spares children with this name when it clears a list, so NewRow has to rename its rows
    /// or they would pile up with each redraw.
    /// </summary>
    public const string RowTemplateName = "item";
    private static readonly Vector2 RowSize = new(900, 190);
    /// <summary>Pixel icons are drawn this many design units per texel.</summary>
    private const float IconScale = 3f;

    /// <summary>
    /// Choosing the tab already shown redraws it and returns it to the top; an unknown index
    /// changes nothing.
    /// </summary>
    public void SelectTab(string index)
    {
        switch (index)
        {
            case "normal":
                TabSprite(normal_tap, TabSelected);
                TabSprite(gem_tap, TabUnselected);
                DrawGemItems();
                break;
            case "gem":
                TabSprite(normal_tap, TabUnselected);
                TabSprite(gem_tap, TabSelected);
                DrawPacks();
                break;
        }
    }

    private static void TabSprite(Button? tab, string sprite)
    {
        if (tab?.Owner.Find("Skin") is { } skin) Utils.ChangeSprite(skin, sprite);
    }

    /// <summary>
    /// The stage has to be set before the catalogue arrives, since the rows are filtered by it
    /// here.
    /// </summary>
    private void DrawGemItems()
    {
        var content = Open(normal_scroll, gem_scroll);
        if (content is null) return;
        int rows = 0;
        foreach (var item in gem_list)
        {
            // Skipped items do not raise the count, so row names have no gaps and the scroll limit
            // counts only what is shown: 3 listed out of 10 give row_0 to row_2 and a list that
            // stays fixed.
            if (!item.ListedOn(stage)) continue;
            var row = NewRow(content, rows++, item.image, item.desc, item.bonus);
            Set(row.Find("priceButton/price")?.GetComponent<Text>(), item.price.ToString(CultureInfo.InvariantCulture));
            // The video marker follows the same test as StoreBuy, which sends a price below zero
            // to StoreAD.
            row.Find("priceButton/AD")?.SetActive(item.price < 0);
            var entry = item;
            row.Find("priceButton")?.GetComponent<Button>()?.OnClick.AddListener(() => StoreBuy(entry));
            row.SetActive(true);
        }
        // Open returned content, so the scroll view cannot be null here. Three rows stay fixed,
        // four can be dragged.
        normal_scroll!.Vertical = rows >= RowsToScroll;
    }

    /// <summary>
    /// Unlike the gem items, packs are not filtered by stage.
    /// </summary>
    private void DrawPacks()
    {
        var content = Open(gem_scroll, normal_scroll);
        if (content is null) return;
        int rows = 0;
        foreach (var pack in iap_list)
        {
            // A pack that grants gems is described by their number, so 60 reads "60 魔晶" with the
            // word coloured; a pack with gem 0 uses its own description. The colour tag needs the
            // rich text that BuildRow turns on.
            var desc = pack.gem != 0 ? pack.gem.ToString(CultureInfo.InvariantCulture) + " <color=#8077ff>魔晶</color>" : pack.desc;
            var row = NewRow(content, rows++, pack.image, desc, pack.bonus);
            Set(row.Find("priceButton/price")?.GetComponent<Text>(), pack.priceShow);
            row.Find("priceButton/AD")?.SetActive(pack.price < 0);
            var entry = pack;
            // Zero counts as a price here: only a value below zero leads to the video, anything
            // else goes to StoreOrder, which just writes a log line.
            row.Find("priceButton")?.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                if (entry.price < 0) StoreAD(entry.store_id, entry.limit);
                else StoreOrder(entry);
            });
            // The red frame sets packs without gems apart from those that grant them.
            if (pack.gem == 0 && row.Find("Skin") is { } skin) Utils.ChangeSprite(skin, RedRowFrame);
            row.SetActive(true);
        }
        gem_scroll!.Vertical = rows >= RowsToScroll;
    }

    /// <summary>Shows one tab's list and hides the other; empties the shown list but for its hidden row template.</summary>
    private static Transform? Open(ScrollView? shown, ScrollView? hidden)
    {
        // Without a scroll view or its content neither list is switched, and the caller draws
        // nothing.
        if (shown?.Content is not { } content) return null;
        shown.Owner.SetActive(true);
        hidden?.Owner.SetActive(false);
        // Destroying a row changes the children, so the loop runs over a copy. The old rows go at
        // once, so they do not share the layout with the new ones.
        foreach (var child in content.Children.ToList())
        {
            if (child.Owner.Name == RowTemplateName) child.Owner.SetActive(false);
            else child.Owner.Host.DestroyImmediate(child.Owner);
        }
        // 1 is the top of the list.
        shown.VerticalNormalizedPosition = 1;
        return content;
    }

    /// <summary>
    /// Returns the row still hidden; the caller adds the price and the click, then shows it.
    /// </summary>
    private SceneObject NewRow(Transform content, int index, string image, string desc, int bonus)
    {
        var row = Host.Instantiate(RowTemplate, Vector3.Zero, content);
        row.Name = "row_" + index.ToString(CultureInfo.InvariantCulture);
        row.SetActive(false);
        var icon = row.Find("iconItem/icon")?.GetComponent<Image>();
        if (icon is not null)
        {
            // The image name comes from the server and is loaded only if it passes as a resource
            // name. A refused name is logged, a valid one without a sprite is not; both hide the
            // icon and leave the row usable.
            var sprite = ServerReply.IsResourceName(image) ? Host.Resources.LoadSprite(image) : null;
            if (sprite is null)
            {
                if (!ServerReply.IsResourceName(image)) Host.Log.Warning("[Store] an icon path that is not one of ours: " + image);
                icon.Sprite = null;
                icon.Owner.SetActive(false);
            }
            else
            {
                icon.Sprite = sprite;
                icon.SetNativeSize();
            }
        }
        Set(row.Find("desc")?.GetComponent<Text>(), desc);
        // A bonus of 20 reads "20% 折扣"; zero or less hides the whole badge.
        if (bonus > 0) Set(row.Find("bonusItem/bonus")?.GetComponent<Text>(), bonus.ToString(CultureInfo.InvariantCulture) + "% 折扣");
        else row.Find("bonusItem")?.SetActive(false);
        return row;
    }

    // ---------------------------------------------------------------- template

    public static void Register(Host host)
    {
        // A template already registered under this path is kept, so a repeated call changes
        // nothing. Until the path is registered, the title menu answers its store button with a
        // tip instead of opening the store.
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>
    /// A dimmed screen with the panel "Bg": balance, sign-in line, the two tabs and their lists, the help
    /// text, the packs' note, the gift-code button and the close button.
    /// </summary>
    public static readonly Template Template = new("Store", Build) { RectRoot = true };

    /// <summary>One list row: "iconItem/icon", "desc", "bonusItem/bonus", "priceButton" with "price" and the video marker "AD".</summary>
    public static readonly Template RowTemplate = new(RowTemplateName, BuildRow) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = UiBuilder.VeiledPanel(root, new Vector2(1020, 1680), 0.6f);
        var store = root.AddComponent<UIStore>();

        UiBuilder.Heading(bg, "Title", new Vector2(600, 90), new Vector2(0, 770), "魔晶商店", 56);
        var close = BackButton.Mark(UiBuilder.Button(bg, "CloseButton", new Vector2(150, 80), new Vector2(400, 770), "关闭"));
        close.OnClick.AddListener(store.Close);

        var gemIcon = UiBuilder.Rect(bg, "GemIcon", new Vector2(64, 64), new Vector2(-420, 670));
        gemIcon.Owner.AddComponent<Image>().Sprite = root.Host.Resources.LoadSprite("Sprites/UI/icon_gem");
        // Shows 0 only until OnStart writes the real balance.
        store.gem_num = UiBuilder.Label(bg, "GemNum", new Vector2(300, 70), new Vector2(-220, 670), "0", 48, Alignment.MiddleLeft);
        store.uid_text = UiBuilder.Label(bg, "UidText", new Vector2(920, 80), new Vector2(0, 590), "", 30);
        store.uid_text.Color = UiBuilder.Faded;

        // The click reads the store's fields when it runs, so the lists may be assigned after the
        // tabs are made.
        store.normal_tap = Tab(bg, "NormalTab", new Vector2(-230, 500), "道具", () => store.SelectTab("normal"));
        store.gem_tap = Tab(bg, "GemTab", new Vector2(230, 500), "魔晶", () => store.SelectTab("gem"));
        // Both lists take the same place on the panel; Open shows one and hides the other.
        store.normal_scroll = List(bg, "NormalScroll");
        store.gem_scroll = List(bg, "GemScroll");

        store.iap_text = UiBuilder.Label(bg, "IapText", new Vector2(900, 60), new Vector2(0, -470), "", 32);
        store.iap_text.Color = new Color(0.55f, 0.8f, 1f);
        // A label needs this to receive the click for the button added to it. OnStart hides the
        // note, and the catalogue's reply shows it only when it carries "iap_url".
        store.iap_text.RaycastTarget = true;
        store.iap_text.Owner.AddComponent<Button>().OnClick.AddListener(store.OnIapTextClick);
        store.help_text = UiBuilder.Label(bg, "HelpText", new Vector2(920, 150), new Vector2(0, -580), "", 30);
        store.help_text.RichText = true;
        store.cdkey_button = UiBuilder.Button(bg, "CdKeyButton", new Vector2(360, 96), new Vector2(0, -730), "");
        // StoreGetListCallback writes the server's caption into "Desc", so the button's own "Text"
        // is switched off to keep the two from overlapping.
        UiBuilder.Label(store.cdkey_button.Transform, "Desc", new Vector2(340, 96), Vector2.Zero, "", 40).Color = Color.White;
        store.cdkey_button.Owner.Find("Text")?.SetActive(false);
        store.cdkey_button.OnClick.AddListener(store.OnCdKeyClick);
    }

    /// <summary>
    /// Starts with the unselected look; SelectTab sets both tabs when the catalogue is in.
    /// </summary>
    private static Button Tab(RectTransform bg, string name, Vector2 at, string label, Action select)
    {
        var rt = UiBuilder.Rect(bg, name, new Vector2(440, 96), at);
        var skin = UiBuilder.Skin(rt, TabUnselected);
        var b = rt.Owner.AddComponent<Button>();
        b.TargetGraphic = skin;
        UiBuilder.Label(rt, "Text", new Vector2(440, 96), Vector2.Zero, label, 42).Bold = true;
        b.OnClick.AddListener(() => select());
        return b;
    }

    private static ScrollView List(RectTransform bg, string name)
    {
        var box = UiBuilder.Rect(bg, name, new Vector2(940, 880), new Vector2(0, 0));
        var list = ScrollView.Create(box.Owner);
        list.Horizontal = false;
        var content = list.Content!;
        var rows = content.Owner.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 16;
        rows.Padding = new Padding(20, 20, 10, 10);
        rows.ChildAlignment = Alignment.UpperCenter;
        // Grows the content with its rows, which gives the scroll view its range: five rows with
        // their gaps take 5 × 190 + 4 × 16 = 1014, more than the 880 of the box.
        content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // This hidden child is the one Open keeps; NewRow instantiates RowTemplate itself and does
        // not copy it.
        var template = box.Host.Instantiate(RowTemplate, Vector3.Zero, content);
        template.SetActive(false);
        return list;
    }

    private static void BuildRow(SceneObject row)
    {
        var rt = (RectTransform)row.Transform;
        rt.Place(new Vector2(0.5f, 1f), RowSize, Vector2.Zero);
        // The preferred height is what the content's fitter adds up.
        row.AddComponent<LayoutElement>().PreferredHeight = RowSize.Y;
        UiBuilder.Skin(rt, "UI2/frame/ListFrame02_n");
        var holder = UiBuilder.Rect(rt, "iconItem", new Vector2(150, 150), new Vector2(-350, 0));
        // The scale sits on the holder, so NewRow can give the icon its size in texels: 32 texels
        // come out as 96 units, inside the holder's 150.
        holder.LocalScale = new Vector3(IconScale, IconScale, 1);
        UiBuilder.Rect(holder, "icon", new Vector2(32, 32), Vector2.Zero).Owner.AddComponent<Image>();
        var desc = UiBuilder.Label(rt, "desc", new Vector2(420, 150), new Vector2(-40, 0), "", 38, Alignment.MiddleLeft);
        desc.RichText = true;
        var bonus = UiBuilder.Rect(rt, "bonusItem", new Vector2(170, 50), new Vector2(-110, 62));
        bonus.Owner.AddComponent<Image>().Color = new Color(0.8f, 0.2f, 0.25f);
        UiBuilder.Label(bonus, "bonus", new Vector2(170, 50), Vector2.Zero, "", 28).Color = Color.White;
        var price = UiBuilder.Button(rt, "priceButton", new Vector2(230, 100), new Vector2(310, 0), "");
        // The built-in caption is hidden in favour of "price", which is moved 25 to the right to
        // leave the left end to the video marker.
        price.Owner.Find("Text")?.SetActive(false);
        UiBuilder.Label(price.Transform, "price", new Vector2(150, 100), new Vector2(25, 0), "", 40).Color = Color.White;
        // Made for all rows; the draw methods show or hide it by the sign of the price.
        var ad = UiBuilder.Rect(price.Transform, "AD", new Vector2(60, 44), new Vector2(-70, 0));
        ad.Owner.AddComponent<Image>().Color = new Color(0.78f, 0.16f, 0.2f);
        UiBuilder.Label(ad, "Text", new Vector2(60, 44), Vector2.Zero, "▶", 28).Color = Color.White;
    }
}
