namespace Citywreck.Engine.Tests.Physics;

/// <summary>
/// The physics sizes some of the library's own sets and pools before play, reaching them by name. A new library
/// version that renames or retypes one would quietly bring back garbage in the first contacts; this names it.
/// </summary>
public class LibrarySizingTests
{
    [Fact]
    public void Every_library_part_sized_before_play_is_still_found_by_its_name_and_type()
    {
        Assert.Empty(LibraryWarmUp.Unreached());
    }
}
