/*
 * Turns a fight into a picture: Build lays out two columns of labels and portraits, and SetData
 * fills them before the blows are shown. After that MonsterBeAttacked and PlayerBeAttacked each
 * rewrite one hit point label and go through Hit, which moves the single shared effect onto the
 * portrait struck. Meanwhile OnFrame keeps copying the monster's current sprite from its renderer
 * in the world. Labels and images are nullable and skipped when absent, so a window with fewer
 * parts still works.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The battle window of a fight played out blow by blow: both fighters' pictures and numbers, and a hit
/// effect on the one struck. It shows what the fight manager hands it and computes nothing.
/// </summary>
public sealed class UIBattle : Component
{
    public const string TemplatePath = "Prefabs/UI/Battle";
    public static readonly Template Template = new("Battle", Build) { RectRoot = true };

    public Monster? monster;
    public Image? avatar;
    public Text? nameText;
    public Text? atkText;
    public Text? defText;
    public Text? hpText;
    public Text? speedText;
    public Image? enemyAvatar;
    public Text? enemyNameText;
    public Text? enemyAtkText;
    public Text? enemyDefText;
    public Text? enemyHpText;
    public Text? enemySpeedText;
    /// <summary>The hit effect, hidden while no blow shows.</summary>
    public Image? boom;

    /// <summary>
    /// Looked up once in SetData, so the copy made on each frame needs no component search.
    /// </summary>
    private SpriteRenderer? monsterSprite;

    public static readonly Vector2 PanelSize = new(960, 560);
    private static readonly Color Gold = new(1f, 0.88f, 0.45f);

    public static void Register(Host host)
    {
        // The check lets Register run more than once for a host: a template already held under
        // this path is kept.
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>
    /// The invariant culture keeps the digits and minus sign the same whatever the device's
    /// language.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The hero's column comes from the player passed in. Without one it comes from PlayerManager,
    /// through GetATK(false) and GetDEF(false), and with neither it keeps its previous text. The
    /// monster is required, as it is read without a null check.
    /// </summary>
    public void SetData(Player? player, Monster _monster)
    {
        var hero = PlayerManager.Instance;
        if (player is not null)
        {
            Set(nameText, player.playerName);
            Set(atkText, N(player.ATK));
            Set(defText, N(player.DEF));
            Set(hpText, N(player.HP));
            Set(speedText, N(player.SPEED));
            // When GetSprite gives nothing, the portrait loaded in Build stays.
            if (avatar is not null && player.GetSprite() is { } face) avatar.Sprite = face;
        }
        else if (hero is not null)
        {
            Set(nameText, hero.playerName);
            Set(atkText, N(hero.GetATK(false)));
            Set(defText, N(hero.GetDEF(false)));
            Set(hpText, N(hero.HP));
            Set(speedText, N(hero.SPEED));
        }

        monster = _monster;
        monsterSprite = _monster.GetComponent<SpriteRenderer>();
        // Copied at once, so the portrait need not wait for the next OnFrame.
        CopyMonsterSprite();
        // A monster with no monsterName is shown under its object's name.
        Set(enemyNameText, string.IsNullOrEmpty(_monster.monsterName) ? _monster.Name : _monster.monsterName);
        Set(enemyAtkText, N(_monster.ATK));
        Set(enemyDefText, N(_monster.DEF));
        Set(enemyHpText, N(_monster.HP));
        Set(enemySpeedText, N(_monster.SPEED));
    }

    private static void Set(Text? t, string s)
    {
        if (t is not null) t.Content = s;
    }

    // The monster's frame animation plays on in the window.
    protected override void OnFrame() => CopyMonsterSprite();

    private void CopyMonsterSprite()
    {
        // The monster or its renderer can be gone while the window is still open. The copying then
        // stops and the portrait keeps the last sprite it was given.
        if (!monster.IsAlive() || enemyAvatar is null || !monsterSprite.IsAlive()) return;
        enemyAvatar.Sprite = monsterSprite.Sprite;
    }

    /// <summary>
    /// The label shows hp exactly as passed and nothing is subtracted here, so the caller must hand
    /// over the value to display.
    /// </summary>
    public void MonsterBeAttacked(int damage, int hp)
    {
        Hit(enemyAvatar);
        Set(enemyHpText, N(hp));
    }

    public void PlayerBeAttacked(int damage, int hp)
    {
        Hit(avatar);
        Set(hpText, N(hp));
    }

    // A blow while the last effect still plays starts it over at the new place.
    private void Hit(Image? target)
    {
        if (boom is null || target is null) return;
        var anim = boom.GetComponent<SimpleFrameAnimation>();
        var effect = boom.Owner;
        // The effect hides itself when the run ends. The callback fires later, when the window may
        // already have been destroyed, hence the check before touching the object.
        anim?.PlayOnce(() => { if (effect.IsAlive()) effect.SetActive(false); });
        // The effect hangs under the window and the portraits under the panel, so the place is
        // taken from Position rather than from the layout offsets used in Build, which are
        // relative to different parents.
        var p = target.Transform.Position;
        effect.Transform.Position = new Vector3(p.X, p.Y, 0f);
        effect.SetActive(true);
    }

    private static void Build(SceneObject root)
    {
        var rt = UiBuilder.FillParent(root);
        var window = root.AddComponent<UIBattle>();
        var res = root.Host.Resources;
        UiBuilder.ScreenMask(root, 0.55f);

        var panel = UiBuilder.Rect(rt, "Panel", PanelSize, new Vector2(0, 80));
        UiBuilder.Skin(panel, UiBuilder.PanelSprite).RaycastTarget = false;
        var vs = UiBuilder.Label(panel, "Vs", new Vector2(160, 120), new Vector2(0, 120), "VS", 72);
        vs.Color = Gold;
        vs.Bold = true;

        window.avatar = Figure(panel, "Avatar", new Vector2(-300, 150), res.LoadSprite("Sprites/PLAYER", 0));
        window.nameText = NameLabel(panel, "Name", -300);
        (window.atkText, window.defText, window.hpText, window.speedText) = Numbers(panel, "", -300);

        // Starts without a picture, since the monster is known only once SetData runs.
        window.enemyAvatar = Figure(panel, "EnemyAvatar", new Vector2(300, 150), null);
        window.enemyNameText = NameLabel(panel, "EnemyName", 300);
        (window.enemyAtkText, window.enemyDefText, window.enemyHpText, window.enemySpeedText) = Numbers(panel, "Enemy", 300);

        // One effect serves both fighters, so it belongs to the window rather than to either
        // portrait; Hit replaces this starting place.
        var boomRt = UiBuilder.Rect(rt, "Boom", new Vector2(200, 200), Vector2.Zero);
        var boom = boomRt.Owner.AddComponent<Image>();
        boom.RaycastTarget = false;
        var frames = res.LoadSprites("Sprites/Effects/hit");
        // With no frames found the image has no sprite, and indexing the empty array is avoided.
        boom.Sprite = frames.Length > 0 ? frames[0] : null;
        var anim = boomRt.Owner.AddComponent<SimpleFrameAnimation>();
        anim.sprites = frames;
        anim.frameInterval = 0.06f;
        anim.loop = false;
        // With auto and loop off, the frames run only when Hit asks, once per blow.
        anim.auto = false;
        boomRt.Owner.SetActive(false);
        window.boom = boom;
    }

    /// <summary>
    /// Frame and picture share one centre: 160 inside 200 leaves a border of 20 on each side.
    /// </summary>
    private static Image Figure(RectTransform panel, string name, Vector2 at, Sprite? sprite)
    {
        var frame = UiBuilder.Rect(panel, name + "Frame", new Vector2(200, 200), at);
        UiBuilder.Skin(frame, UiBuilder.FrameSprite).RaycastTarget = false;
        var img = UiBuilder.Rect(panel, name, new Vector2(160, 160), at).Owner.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    private static Text NameLabel(RectTransform panel, string name, float x)
    {
        var t = UiBuilder.Label(panel, name, new Vector2(380, 56), new Vector2(x, 10), "", 40);
        t.Color = Gold;
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// The order of captions, names and the returned tuple must agree, because Build assigns the
    /// four texts by position. The prefix keeps the two columns' object names apart, as in
    /// "AtkText" and "EnemyAtkText".
    /// </summary>
    private static (Text, Text, Text, Text) Numbers(RectTransform panel, string prefix, float x)
    {
        string[] captions = { "攻击", "防御", "生命", "敏捷" };
        string[] names = { "Atk", "Def", "Hp", "Speed" };
        var texts = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows step down by 52, giving -55, -107, -159 and -211.
            float y = -55 - i * 52;
            // For the hero's column, x = -300 puts captions at -400 and values at -240. That
            // distance of 160 is half of each width, 60 + 100, so the two boxes meet without
            // overlapping.
            var c = UiBuilder.Label(panel, prefix + names[i] + "Caption", new Vector2(120, 48), new Vector2(x - 100, y), captions[i], 34, Alignment.MiddleLeft);
            c.Color = UiBuilder.Faded;
            texts[i] = UiBuilder.Label(panel, prefix + names[i] + "Text", new Vector2(200, 48), new Vector2(x + 60, y), "", 36, Alignment.MiddleLeft);
        }
        return (texts[0], texts[1], texts[2], texts[3]);
    }
}
