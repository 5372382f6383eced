/*
 * Checks how unlocked page numbers are recorded, which happens only while the bag holds the
 * notepad item. The constructor loads the run first and then calls Init, which gives the notepad
 * the very list the save holds, so a save needs no copying step. The tests change the bag set up
 * by RulesTest and call Add.
 */
using Tower.Platform;

namespace Tower.Game.Tests.Rules;

public sealed class NotepadManagerTests : RulesTest
{
    private readonly SaveManager save;
    private readonly NotepadManager notepad;

    public NotepadManagerTests()
    {
        var scene = Host.CreateObject("GameScene");
        save = scene.AddComponent<SaveManager>();
        notepad = scene.AddComponent<NotepadManager>();
        save.Load(null);
        notepad.Init();
    }

    [Fact]
    public void A_page_unlocked_without_the_notepad_is_lost_even_after_it_is_picked_up()
    {
        notepad.Add(3);
        Assert.Empty(notepad.activeIndexes);
        Assert.True(Host.Log.Contains("add 3", LogLevel.Error));
        Assert.False(Host.Log.Contains("add 3 ok"));

        // Getting the item later does not bring back page 3; only pages added from now on count.
        Bag.Increase(NotepadManager.NotepadItem, 1);
        Assert.Empty(notepad.activeIndexes);
        notepad.Add(4);
        Assert.Equal(new[] { 4 }, notepad.activeIndexes);
        Assert.True(Host.Log.Contains("add 4 ok", LogLevel.Error));
    }

    [Fact]
    public void Pages_are_recorded_once_each_and_keep_their_order_across_a_save_and_a_load()
    {
        Assert.Empty(notepad.activeIndexes);
        Assert.Same(save.LoadNotepad(), notepad.activeIndexes);
        Bag.Increase(NotepadManager.NotepadItem, 1);
        // Repeats are dropped and the first sighting fixes the place, so 5, 1, 5, 3, 1 becomes 5,
        // 1, 3.
        foreach (var page in new[] { 5, 1, 5, 3, 1 }) notepad.Add(page);
        Assert.Equal(new[] { 5, 1, 3 }, notepad.activeIndexes);

        Assert.True(save.Save());
        save.Load(null);
        // Init follows the load again so that the notepad works on the loaded run's list.
        notepad.Init();
        Assert.Equal(new[] { 5, 1, 3 }, notepad.activeIndexes);
        Assert.Same(save.LoadNotepad(), notepad.activeIndexes);
    }

    [Fact]
    public void A_notepad_used_up_to_nothing_unlocks_no_more()
    {
        Bag.Increase(NotepadManager.NotepadItem, 1);
        notepad.Add(1);
        Bag.Decrease(NotepadManager.NotepadItem, 1);
        notepad.Add(2);
        Assert.Equal(new[] { 1 }, notepad.activeIndexes);
    }
}
