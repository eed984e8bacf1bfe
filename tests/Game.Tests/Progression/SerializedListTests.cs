/*
 * Pins the JSON text that SerializedList writes to the preferences and what it reads back from
 * good, missing and damaged entries. The list reaches the preferences through the static
 * SaveLoadManager.Store, so the constructor puts a fresh in-memory store there and Dispose takes
 * it away again; xUnit builds a new instance for each test case. The tests save or plant an entry,
 * load it through a list and compare the list with the raw entry in _prefs. The array test at the
 * end uses no store.
 */
using Kavo.Cards;
using Kavo.Helpers;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>The JSON lists of the save: their exact stored form, the round trip, and damaged text.</summary>
public sealed class SerializedListTests : IDisposable
{
    private readonly MemoryPreferencesStore _prefs = new();

    public SerializedListTests() => SaveLoadManager.Store = _prefs;

    public void Dispose() => SaveLoadManager.Store = null;

    [Fact]
    public void Integers_are_stored_in_the_exact_form_and_read_back_in_order()
    {
        new SerializedList<int>(new List<int> { 3, -1, -1 }).Save("slots");
        Assert.Equal("{\"list\":[3,-1,-1]}", _prefs.GetString("slots"));
        var back = new SerializedList<int>();
        back.Load("slots");
        Assert.Equal([3, -1, -1], back.list);
    }

    [Fact]
    public void An_empty_list_and_a_missing_key_both_load_empty()
    {
        new SerializedList<int>().Save("empty");
        Assert.Equal("{\"list\":[]}", _prefs.GetString("empty"));
        // The list starts with two items to show that loading replaces the contents rather than
        // adding to them.
        var held = new SerializedList<int>(new List<int> { 1, 2 });
        held.Load("empty");
        Assert.Empty(held.list);
        SerializedList<int>.LoadStatic(out var never, "never written");
        Assert.Empty(never.list);
    }

    [Fact]
    public void Card_records_keep_every_id_count_and_level()
    {
        var saved = new SerializedList<Card.SaveUnit>();
        saved.Add(new Card.SaveUnit(0, 1, 0));
        saved.Add(new Card.SaveUnit(1, 0, 0));
        saved.Add(new Card.SaveUnit(2, 7, 13));
        SerializedList<Card.SaveUnit>.SaveStatic(saved, "cards");
        Assert.StartsWith("{\"list\":[{\"id\":0,\"count\":1,\"level\":0},{\"id\":1,\"count\":0,\"level\":0}", _prefs.GetString("cards"));
        SerializedList<Card.SaveUnit>.LoadStatic(out var back, "cards");
        // Compares record by record, so SaveUnit must have value equality.
        Assert.Equal(saved.list, back.list);
        // The conversion to List hands out the inner list itself, so a change through either name
        // shows in both.
        List<Card.SaveUnit> plain = back;
        Assert.Same(back.list, plain);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"list\":[1,2")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"list\":\"3,-1\"}")]
    [InlineData("{\"list\":[1.5]}")]
    [InlineData("{\"list\":[\"x\"]}")]
    [InlineData("{\"items\":[1]}")]
    [InlineData("null")]
    [InlineData("")]
    public void Damaged_text_loads_empty_and_stays_in_the_store_until_a_real_change(string damaged)
    {
        _prefs.SetString("slots", damaged);
        // The count is taken after the damaged text is planted, so a rise would come from Load.
        int writes = _prefs.WriteCount;
        var list = new SerializedList<int>(new List<int> { 9 });
        list.Load("slots");
        Assert.Empty(list.list);
        Assert.Equal(writes, _prefs.WriteCount);
        Assert.Equal(damaged, _prefs.GetString("slots"));
        // Neither the 9 held before nor anything from the damaged text survives; Save then stores
        // the 4 alone.
        list.Add(4);
        list.Save("slots");
        Assert.Equal("{\"list\":[4]}", _prefs.GetString("slots"));
    }

    /// <summary>
    /// The cases are an extra field, a number written as text, a fraction where an integer belongs
    /// and a bare number in place of a record; each leaves the list empty rather than partly
    /// filled.
    /// </summary>
    [Theory]
    [InlineData("{\"list\":[{\"id\":0,\"count\":1,\"level\":0,\"bonus\":2}]}")]
    [InlineData("{\"list\":[{\"id\":\"0\",\"count\":1,\"level\":0}]}")]
    [InlineData("{\"list\":[{\"id\":0,\"count\":1.5,\"level\":0}]}")]
    [InlineData("{\"list\":[3]}")]
    public void A_card_record_with_an_unknown_field_or_a_value_of_another_kind_loads_empty(string damaged)
    {
        _prefs.SetString("cards", damaged);
        SerializedList<Card.SaveUnit>.LoadStatic(out var list, "cards");
        Assert.Empty(list.list);
        Assert.Equal(damaged, _prefs.GetString("cards"));
    }

    [Fact]
    public void A_key_stored_as_another_kind_loads_empty()
    {
        // The entry is an integer where the list expects text; loading leaves its value of 3
        // alone.
        _prefs.SetInt("slots", 3);
        SerializedList<int>.LoadStatic(out var list, "slots");
        Assert.Empty(list.list);
        Assert.Equal(3, _prefs.GetInt("slots"));
    }

    [Fact]
    public void A_serialized_array_wraps_its_array()
    {
        var row = new SerializedArray<int>(3) { [1] = 5 };
        Assert.Equal(3, row.Length);
        int[] plain = row;
        Assert.Equal([0, 5, 0], plain);
        // ToString is passed on to the wrapped array, so it gives the array's type name.
        Assert.Equal(plain.ToString(), row.ToString());
    }
}
