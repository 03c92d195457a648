/*
 * Checks the rules SaveStore keeps for values in memory: what a read returns, how types replace
 * each other, how keys compare, and which calls leave unsaved changes. Each test makes its own
 * store with SaveStore.InMemory, which has no folder, so Flush only clears the dirty flag here.
 * The flag tests therefore flush after their setup and then watch what a single further call does
 * to it.
 */
using Ironvale.Engine.Save;

namespace Ironvale.Engine.Tests.Save;

public sealed class SaveStoreValuesTests
{
    [Fact]
    public void Get_MissingKey_ReturnsDefaults()
    {
        using var store = SaveStore.InMemory();

        Assert.Equal(0, store.GetInt("nope"));
        Assert.Equal(0f, store.GetFloat("nope"));
        Assert.Equal("", store.GetString("nope"));
        Assert.False(store.HasKey("nope"));
        // Reading a missing key must not add it or count as a change.
        Assert.False(store.IsDirty);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Get_OtherType_ReturnsThatTypesDefault(string storedAs)
    {
        using var store = SaveStore.InMemory();
        switch (storedAs)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 2.5f); break;
            default: store.SetString("k", "seven"); break;
        }

        // HasKey ignores the type, while a getter answers only for its own. Nothing is converted:
        // a stored int 7 reads as 0 through GetFloat, not as 7.
        Assert.True(store.HasKey("k"));
        Assert.Equal(storedAs == "int" ? 7 : 0, store.GetInt("k"));
        Assert.Equal(storedAs == "float" ? 2.5f : 0f, store.GetFloat("k"));
        Assert.Equal(storedAs == "string" ? "seven" : "", store.GetString("k"));
    }

    [Fact]
    public void Set_OtherType_ReplacesValueAndType()
    {
        using var store = SaveStore.InMemory();
        store.SetInt("k", 5);
        // A key has one value of one type, so this call removes the int instead of storing a float
        // beside it.
        store.SetFloat("k", 1.5f);

        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(1.5f, store.GetFloat("k"));

        store.SetString("k", "text");

        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Equal("text", store.GetString("k"));
        // Three writes of three types to the same key still leave one entry.
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void Keys_AreCaseSensitive()
    {
        using var store = SaveStore.InMemory();
        // Keys that differ only in case are separate entries, and a third spelling finds neither.
        store.SetInt("Score", 1);
        store.SetInt("score", 2);

        Assert.Equal(1, store.GetInt("Score"));
        Assert.Equal(2, store.GetInt("score"));
        Assert.False(store.HasKey("SCORE"));
    }

    [Fact]
    public void SetString_Null_StoresEmptyString()
    {
        using var store = SaveStore.InMemory();
        // A null value is accepted and reads back as empty text, with the key present. A null key
        // is rejected instead, see NullKey_IsAProgrammingError.
        store.SetString("name", null!);

        Assert.True(store.HasKey("name"));
        Assert.Equal("", store.GetString("name"));
    }

    [Fact]
    public void DeleteKey_And_DeleteAll_RemoveValues()
    {
        using var store = SaveStore.InMemory();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        // After deletion the key reads like one that was never set.
        Assert.Equal(0, store.GetInt("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.False(store.HasKey("b"));
        Assert.Equal("", store.GetString("c"));
    }

    /// <summary>
    /// Each row names one call made on a freshly flushed store. Calls that leave the contents as
    /// they were must not cause a write later.
    /// </summary>
    [Theory]
    [InlineData("setSameInt", false)]
    [InlineData("setOtherInt", true)]
    [InlineData("setIntAsFloat", true)]
    [InlineData("setNegativeZero", true)]
    [InlineData("setSameNaN", false)]
    [InlineData("setSameString", false)]
    [InlineData("setStringOtherCase", true)]
    [InlineData("deleteMissing", false)]
    [InlineData("deletePresent", true)]
    [InlineData("deleteAll", true)]
    public void IsDirty_OnlyWhenSomethingChanged(string change, bool expectDirty)
    {
        using var store = SaveStore.InMemory();
        store.SetInt("i", 3);
        store.SetFloat("zero", 0f);
        store.SetFloat("nan", float.NaN);
        store.SetString("s", "abc");
        // The setup calls mark the store dirty, so it is flushed first; whatever the flag shows
        // afterwards comes from the one call below.
        store.Flush();
        Assert.False(store.IsDirty);

        switch (change)
        {
            case "setSameInt": store.SetInt("i", 3); break;
            case "setOtherInt": store.SetInt("i", 4); break;
            // The number is still 3, but its type changes, and the type is part of what gets
            // saved.
            case "setIntAsFloat": store.SetFloat("i", 3f); break;
            // 0 and -0 are equal under ==, so that test would miss this change. The stored bits
            // differ, and the saved file must keep the sign.
            case "setNegativeZero": store.SetFloat("zero", -0f); break;
            // NaN never equals itself under ==, so that test would report a change on each call.
            // Comparing bits gives the expected answer both here and for -0.
            case "setSameNaN": store.SetFloat("nan", float.NaN); break;
            case "setSameString": store.SetString("s", "abc"); break;
            case "setStringOtherCase": store.SetString("s", "ABC"); break;
            case "deleteMissing": store.DeleteKey("missing"); break;
            case "deletePresent": store.DeleteKey("s"); break;
            case "deleteAll": store.DeleteAll(); break;
            // Stops a misspelt row name from doing nothing and then passing as a case that expects
            // no change.
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }

        Assert.Equal(expectDirty, store.IsDirty);
    }

    [Fact]
    public void InMemory_HasNoFolder_AndFlushClearsDirty()
    {
        using var store = SaveStore.InMemory();
        store.SetInt("a", 1);

        store.Flush();

        Assert.Null(store.FolderPath);
        Assert.False(store.IsDirty);
        // Flushing without a folder keeps the values; only the flag is reset.
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void NullKey_IsAProgrammingError()
    {
        using var store = SaveStore.InMemory();

        // Reading, writing and deleting all reject a null key. Assert.Throws wants exactly this
        // exception type, so a NullReferenceException from deeper down would fail the test.
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
    }
}
