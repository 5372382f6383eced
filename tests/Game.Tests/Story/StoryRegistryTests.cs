/*
 * Pins the script interface of the story operations: the test registers them on a fresh
 * StoryOperations, then compares names and signatures with a table written out by hand. Scripts
 * call operations by these names and argument kinds, so a renamed method, a changed parameter or a
 * new operation makes the test fail until the table is changed too. No game is started; a bare
 * object carrying the manager is enough.
 */
using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Game.Tests.Story;

/// <summary>Every operation a block may call is registered with the kinds scripts pass.</summary>
public sealed class StoryRegistryTests : GameTest
{
    [Fact]
    public void Every_operation_is_registered_with_its_script_signature_and_only_Show_is_left_out()
    {
        var ops = new StoryOperations();
        // The return value lists the methods that were not registered, each as text with the
        // method name before the first colon. Single fails on none as well as on two, so exactly
        // one method may be left out.
        var skipped = StoryInterfaceManager.RegisterOperations(ops, Host.CreateObject("Story").AddComponent<StoryInterfaceManager>());
        // Only Show, whose callback is the game's, is not for scripts; an overload would show up here.
        Assert.Equal("Show", Assert.Single(skipped).Split(':')[0]);
        // Keys are the names scripts use, values the exact text of the operation's ToString.
        // Parameter names, a trailing "?" and the result kind after "->" are all part of the
        // comparison, so renaming a parameter alone breaks an entry. Keys with a dot, such as
        // NotepadManager.Add, carry the prefix in both name and signature.
        var expected = new Dictionary<string, string>
        {
            ["OpenDoor"] = "OpenDoor(String name, Boolean notDestroy)",
            ["CloseDoor"] = "CloseDoor(String name)",
            ["Move"] = "Move(String path, Cell grid)",
            ["TweenTo"] = "TweenTo(String path, Cell grid, Real time)",
            ["Remove"] = "Remove(String path)",
            ["SetActive"] = "SetActive(String path, Boolean active)",
            ["FadeIn"] = "FadeIn(String path, Real time)",
            ["FadeOut"] = "FadeOut(String path, Real time, Boolean not_destroy?)",
            ["OpenShop"] = "OpenShop(Integer shopId)",
            ["AddItem"] = "AddItem(Integer itemId, Integer num)",
            ["SubItem"] = "SubItem(Integer itemId, Integer num) -> Boolean",
            ["SubExp"] = "SubExp(Integer exp) -> Boolean",
            ["AddGold"] = "AddGold(Integer num)",
            ["SubGold"] = "SubGold(Integer num) -> Boolean",
            ["AddPlayerAttribute"] = "AddPlayerAttribute(String attr, Integer num)",
            ["GetPlayerAttribute"] = "GetPlayerAttribute(String attr) -> Integer",
            ["IsWeek"] = "IsWeek() -> Boolean",
            ["SetWeek"] = "SetWeek(Boolean status) -> Boolean",
            ["IsPoison"] = "IsPoison() -> Boolean",
            ["SetPoison"] = "SetPoison(Boolean status) -> Boolean",
            ["GetItem"] = "GetItem(Integer itemId) -> Integer",
            ["ShowConfirmBox"] = "ShowConfirmBox(String content, String callbackBlockId?)",
            ["ShowPopTips"] = "ShowPopTips(String content)",
            ["Battle"] = "Battle(String monsterName)",
            ["BeBattle"] = "BeBattle(String monsterName)",
            ["FlyTo"] = "FlyTo(Integer floorNum, Integer grid_x, Integer grid_y)",
            ["ShowBoom"] = "ShowBoom(Cell grid)",
            ["PlayBgMusic"] = "PlayBgMusic(AudioClip clip, Boolean loop)",
            ["PlaySound"] = "PlaySound(AudioClip clip)",
            ["SetActiveInOtherFloor"] = "SetActiveInOtherFloor(Integer floorNum, String path, Boolean active)",
            ["GetProof"] = "GetProof() -> Integer",
            ["SetProofLevel"] = "SetProofLevel(Integer level)",
            ["ChangeProof"] = "ChangeProof(Enum proof_type)",
            ["ShowProofIntro"] = "ShowProofIntro(Integer start, Integer end)",
            ["StoryIntegerAdd"] = "StoryIntegerAdd(String key, Integer num)",
            ["NotepadManager.Add"] = "NotepadManager.Add(Integer index)",
            ["GameManager.GameOver"] = "GameManager.GameOver(String reason)",
            ["GameManager.GameWin"] = "GameManager.GameWin()",
        };
        foreach (var (name, signature) in expected)
        {
            // Checked before the signature so that a missing operation fails with its own name.
            Assert.True(ops.TryGet(name, out var op), name + " is not registered");
            Assert.Equal(signature, op.ToString());
        }
        // The loop finds only missing or changed entries; comparing the full name lists also
        // catches an operation registered without a row in the table. Both sides are sorted, so
        // registration order does not matter.
        Assert.Equal(expected.Keys.Order(), ops.All.Select(o => o.Name).Order());
    }
}
