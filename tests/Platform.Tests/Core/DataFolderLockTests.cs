/*
 * Checks who gets a contested data folder and what a refused caller is told. TryTake returns the
 * lock, or null with a reason in its out argument, which the tests compare word for word.
 */
namespace Tower.Platform.Tests.Core;

public sealed class DataFolderLockTests
{
    [Fact]
    public void A_second_taker_of_a_held_data_folder_is_told_why_and_may_take_it_once_it_is_free()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tower-lock-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = DataFolderLock.TryTake(dir, out var none))
            {
                Assert.NotNull(first);
                Assert.Null(none);
                Assert.Null(DataFolderLock.TryTake(dir, out var problem));
                Assert.Equal($"another copy of the game is already using the data folder {dir}; close it, or start this one with another --data-dir", problem);
            }
            // The first lock was disposed with its block, so this take must succeed; again is
            // itself disposed before the finally deletes the folder.
            using var again = DataFolderLock.TryTake(dir, out _);
            Assert.NotNull(again);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("", "the data folder {0} is a file, not a folder; start the game with another --data-dir")]
    [InlineData("sub", "the data folder {0} cannot be made: {1} is a file, not a folder; start the game with another --data-dir")]
    public void A_file_where_the_data_folder_should_be_is_named_as_such(string below, string message)
    {
        var file = Path.Combine(Path.GetTempPath(), "tower-lock-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "not a folder");
        try
        {
            // An empty below makes the file itself the data folder; "sub" puts the folder beneath
            // it, so {0} and {1} in the message name different paths.
            var dir = below.Length == 0 ? file : Path.Combine(file, below);
            Assert.Null(DataFolderLock.TryTake(dir, out var problem));
            Assert.Equal(string.Format(message, dir, file), problem);
            // A refusal must leave the player's file untouched.
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally { File.Delete(file); }
    }
}
