using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>The stored class and member names are the file format of players' saves: a reordered or renamed field breaks them.</summary>
public class SaveFormatTests
{
    [Theory]
    [InlineData(typeof(TavoItemSaveData), "TavoItemSaveData", "ID Name RegisterID Description Modifer AzimatSave Count UIGenerateME UIGenerateME2 FavoriteIndex")]
    [InlineData(typeof(Attributes), "Attributes", "Name Scaling MidName Quantity")]
    [InlineData(typeof(FloatString), "FloatString", "str Iv Fl")]
    public void Records_keep_their_stored_names_and_member_order(Type record, string storedName, string members)
    {
        Assert.Equal(storedName, SaveSchema.StoredNameOf(record));
        Assert.Equal(members.Split(' '), SaveSchema.MemberNamesOf(record));
    }
}
