/*
 * Pins down how ServerObjectBase moves data between decoded JSON tables and fields. Each small
 * class here binds keys to its fields in AddMappings, which runs during construction and fills a
 * key map kept per type in ServerObjectMappings. Parsing, serialising and cloning then work
 * through that map. Because the maps are static and outlive a test, the tests about building them
 * use classes that no other test constructs.
 */
using Mirovan.Engine.Core;
using System.Collections;
using Mirovan.Server;
using VLServer.Requests;

namespace Mirovan.Tests.Server;

public class ServerObjectBaseTests
{
    /// <summary>
    /// Fails at once if the text does not decode to a JSON object, so a typing slip in a test's
    /// JSON is not mistaken for a parser result.
    /// </summary>
    private static Hashtable Decode(string json)
    {
        return Assert.IsType<Hashtable>(JSON.JsonDecode(json));
    }

    /// <summary>
    /// Constructing the item comes first because that builds the key map the parser looks keys up
    /// in. Fields absent from the JSON keep their initialisers.
    /// </summary>
    private static T Parse<T>(string json, bool initEmptyArrays = false)
        where T : ServerObjectBase, new()
    {
        var item = new T();
        item.ParseResponseInternal(Decode(json), initEmptyArrays);
        return item;
    }

    /// <summary>
    /// The initial values differ from the type defaults, so a field left alone (-1, "old", true)
    /// can be told from one overwritten with zero, null or false.
    /// </summary>
    public sealed class Scalars : ServerObjectBase
    {
        public int number = -1;
        public long wide = -1;
        public float real = -1f;
        public string? text = "old";
        public bool flag = true;
        public Hashtable? raw;
        /// <summary>
        /// A decimal is not a type the parser converts to, so this stays 9 whatever arrives,
        /// although serialising does write it.
        /// </summary>
        public decimal price = 9m;

        protected override void AddMappings()
        {
            AddMapping("number", () => number, false);
            AddMapping("wide", () => wide, false);
            AddMapping("real", () => real, false);
            AddMapping("text", () => text, false);
            AddMapping("flag", () => flag, false);
            AddMapping("raw", () => raw, false);
            AddMapping("price", () => price, false);
        }
    }

    /// <summary>
    /// Each row is key, JSON token and expected field value. Fractions round half to even: 7.5
    /// gives 8, 6.5 gives 6 and -2.5 gives -2. Text converts to an integer only if it is a whole
    /// number, so "12" works and "12.5" leaves -1. Values out of range, such as 12345678901 for an
    /// int or "1e50" for a float, leave the field instead of wrapping. Booleans do not turn into
    /// numbers or text, nor numbers or text into booleans.
    /// </summary>
    public static TheoryData<string, string, object?> Conversions => new()
    {
        { "number", "7.5", 8 },
        { "number", "6.5", 6 },
        { "number", "-2.5", -2 },
        { "number", "\"12\"", 12 },
        { "number", "\"12.5\"", -1 },
        { "number", "true", -1 },
        { "number", "12345678901", -1 },
        { "number", "5000000000.0", -1 },
        { "number", "2147483647", int.MaxValue },
        { "wide", "5", 5L },
        { "wide", "1700000000000", 1700000000000L },
        { "wide", "3.5", 4L },
        { "wide", "\"-42\"", -42L },
        { "wide", "\"x\"", -1L },
        { "wide", "1e30", -1L },
        { "real", "1", 1f },
        { "real", "1700000000000", 1.7e12f },
        { "real", "\"2.5\"", 2.5f },
        { "real", "\"abc\"", -1f },
        { "real", "\"1e50\"", -1f },
        { "real", "false", -1f },
        { "text", "5", "5" },
        { "text", "1700000000000", "1700000000000" },
        { "text", "0.1", "0.1" },
        { "text", "true", "old" },
        { "text", "null", "old" },
        { "flag", "0", true },
        { "flag", "\"false\"", true },
        { "flag", "false", false },
        { "price", "2.5", 9m },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void MembersConvertToTheFieldTypeOrLeaveTheField(string key, string json, object? expected)
    {
        // The token is pasted in as raw JSON, so a row decides by its own quotes whether the
        // parser sees a number or text.
        Scalars item = Parse<Scalars>("{\"" + key + "\": " + json + "}");
        object? actual = typeof(Scalars).GetField(key)!.GetValue(item);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void RawTablesAreKeptAsDecodedAndOtherKindsLeaveThem()
    {
        Hashtable data = Decode("{\"raw\": {\"a\": 1}}");
        Scalars item = Parse<Scalars>("{}");
        item.ParseResponseInternal(data, false);
        // The field holds the very table that was decoded, not a copy, so a change to one is seen
        // through the other.
        Assert.Same(data["raw"], item.raw);

        item.ParseResponseInternal(Decode("{\"raw\": [1]}"), false);
        Assert.Same(data["raw"], item.raw);
    }

    /// <summary>
    /// Only numbers starts filled, which lets a test tell an array that was kept from one that was
    /// never set.
    /// </summary>
    public sealed class Lists : ServerObjectBase
    {
        public float[]? reals;
        public int[]? numbers = [4, 5];
        public string[]? texts;
        public int[][]? grid;
        public Section[]? sections;

        protected override void AddMappings()
        {
            AddMapping("reals", () => reals, false);
            AddMapping("numbers", () => numbers, false);
            AddMapping("texts", () => texts, false);
            AddMapping("grid", () => grid, false);
            AddMapping("sections", () => sections, false);
        }
    }

    /// <summary>
    /// Only size is uploadable, and size and label have visible defaults (3 and "default"), so
    /// tests can see both which keys were filtered out and which were missing from the JSON.
    /// </summary>
    public sealed class Section : ServerObjectBase
    {
        public int size = 3;
        public string? label = "default";
        public bool secret;

        protected override void AddMappings()
        {
            AddMapping("size", () => size, true);
            AddMapping("label", () => label, false);
            AddMapping("secret", () => secret, false);
        }
    }

    [Fact]
    public void ArrayElementsConvertOneByOneAndBadOnesStayAtTheDefault()
    {
        // A new array has no old value to fall back on, so an element that cannot convert keeps
        // its slot at the type default: true becomes 0 among floats, and null and false become
        // null among strings. Positions therefore still match the JSON.
        Lists item = Parse<Lists>("{\"reals\": [1, \"2.5\", true], \"texts\": [1, null, \"b\", false], \"numbers\": [1.5, \"x\", 2]}");
        Assert.Equal(new[] { 1f, 2.5f, 0f }, item.reals);
        Assert.Equal(new[] { "1", null, "b", null }, item.texts);
        Assert.Equal(new[] { 2, 0, 2 }, item.numbers);
    }

    [Fact]
    public void AnEmptyListKeepsTheOldArrayUnlessEmptyArraysAreAsked()
    {
        // Without the flag an empty list is treated as no data: numbers keeps 4 and 5, and reals
        // stays null instead of becoming an empty array.
        Lists item = Parse<Lists>("{\"numbers\": [], \"reals\": []}");
        Assert.Equal(new[] { 4, 5 }, item.numbers);
        Assert.Null(item.reals);

        item.ParseResponseInternal(Decode("{\"numbers\": \"nope\"}"), false);
        Assert.Equal(new[] { 4, 5 }, item.numbers);

        // The same empty list with the flag set does replace the old array. Cloning depends on
        // this to carry empty arrays over.
        item.ParseResponseInternal(Decode("{\"numbers\": []}"), true);
        Assert.Empty(item.numbers!);
    }

    [Fact]
    public void ArraysOfArraysAndOfObjectsParseEachElement()
    {
        Lists item = Parse<Lists>("{\"grid\": [[1, 2], [], [3]], \"sections\": [{\"size\": 8}, {\"label\": \"b\"}]}");
        Assert.Equal(new[] { 1, 2 }, item.grid![0]);
        // The inner empty list follows the rule for fields: without the empty-array flag it yields
        // null, so callers must expect null rows in a grid.
        Assert.Null(item.grid[1]);
        Assert.Equal(new[] { 3 }, item.grid[2]);
        Assert.Equal(8, item.sections![0].size);
        Assert.Equal("default", item.sections[0].label);
        Assert.Equal(3, item.sections[1].size);
        Assert.Equal("b", item.sections[1].label);
    }

    [Fact]
    public void ElementsOfUnexpectedShapeAreSkippedWithALogLine()
    {
        using var log = Log.Capture();
        Lists item = Parse<Lists>("{\"sections\": [5, {\"size\": 1}, null, \"x\"], \"grid\": [[1], 7]}");

        // Skipped elements are not squeezed out. The four JSON entries give four slots, with the
        // good section still at index 1 and null in the others.
        Assert.Null(item.sections![0]);
        Assert.Equal(1, item.sections[1].size);
        Assert.Null(item.sections[2]);
        Assert.Null(item.sections[3]);
        Assert.Equal(new[] { 1 }, item.grid![0]);
        Assert.Null(item.grid[1]);
        // The log line has to contain the key, since that is how a maintainer finds which part of
        // a document was malformed.
        Assert.Contains(log.Messages, line => line.Contains("sections", StringComparison.Ordinal));
        Assert.Contains(log.Messages, line => line.Contains("grid", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers the three cases of a nested object: one already there, one still null, and one whose
    /// key differs from its field name.
    /// </summary>
    public sealed class Owner : ServerObjectBase
    {
        public Section? present = new() { size = 10, label = "kept" };
        public Section? absent;
        public Section? renamed;

        protected override void AddMappings()
        {
            AddMapping("present", () => present, false);
            AddMapping("absent", () => absent, false);
            AddMapping("renamedSection", () => renamed, false);
        }
    }

    [Fact]
    public void NestedSectionsParseIntoTheObjectTheyAlreadyHold()
    {
        var item = new Owner();
        Section original = item.present!;
        item.ParseResponseInternal(Decode("{\"present\": {\"label\": \"new\"}, \"absent\": {\"size\": 4}}"), false);

        // The held object is parsed in place, so references to it stay valid and keys missing from
        // the JSON keep their values: size is still 10 after only label was sent.
        Assert.Same(original, item.present);
        Assert.Equal(10, item.present!.size);
        Assert.Equal("new", item.present.label);
        // A null field gets a new Section first and is then parsed, so label comes from the class
        // default.
        Assert.Equal(4, item.absent!.size);
        Assert.Equal("default", item.absent.label);
    }

    [Fact]
    public void ANestedSectionGivenSomethingElseKeepsItsValues()
    {
        using var log = Log.Capture();
        var item = new Owner();
        item.ParseResponseInternal(Decode("{\"present\": 5, \"absent\": [1]}"), false);

        Assert.Equal(10, item.present!.size);
        Assert.Equal("kept", item.present.label);
        // Even unusable data makes the null field a new Section with its defaults, so a non-null
        // section does not prove that the server sent one.
        Assert.Equal(3, item.absent!.size);
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public void KeysNeedNotEqualFieldNames()
    {
        var item = new Owner();
        // The field's own name is sent as a decoy with size 1. Only the bound key counts, so the
        // result is 2.
        item.ParseResponseInternal(Decode("{\"renamed\": {\"size\": 1}, \"renamedSection\": {\"size\": 2}}"), false);
        Assert.Equal(2, item.renamed!.size);
    }

    /// <summary>
    /// No table has an initialiser, so parsing must create the dictionary before it can add
    /// entries.
    /// </summary>
    public sealed class Tables : ServerObjectBase
    {
        public Dictionary<string, int>? counts;
        public Dictionary<string, Section>? sections;
        public Dictionary<string, Dictionary<string, int>>? nested;
        public Dictionary<string, string[]>? lists;

        protected override void AddMappings()
        {
            AddMapping("counts", () => counts, false);
            AddMapping("sections", () => sections, false);
            AddMapping("nested", () => nested, false);
            AddMapping("lists", () => lists, false);
        }
    }

    [Fact]
    public void DictionariesMergeEntriesAndConvertValues()
    {
        Tables item = Parse<Tables>("{\"counts\": {\"a\": 1, \"b\": \"2\", \"c\": true, \"d\": null}}");
        // Entries that cannot convert are left out altogether, unlike array elements, which keep a
        // slot at the default: "c" and "d" have no key here.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, item.counts);

        item.ParseResponseInternal(Decode("{\"counts\": {\"a\": 7, \"e\": 2.5}}"), false);
        // A second parse merges: "a" is overwritten, "b" survives though it was not sent, and "e"
        // rounds 2.5 to the even 2. Entries are thus not removed by leaving them out of the JSON.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 7, ["b"] = 2, ["e"] = 2 }, item.counts);
    }

    [Fact]
    public void DictionariesOfSectionsDictionariesAndArraysParseTheirValues()
    {
        using var log = Log.Capture();
        Tables item = Parse<Tables>(
            "{\"sections\": {\"x\": {\"size\": 5}, \"y\": 3}, \"nested\": {\"n\": {\"k\": 1}}, \"lists\": {\"l\": [1, \"b\"], \"m\": []}}");

        Assert.Equal(5, item.sections!["x"].size);
        Assert.False(item.sections.ContainsKey("y"));
        Assert.Contains(log.Messages, line => line.Contains('y', StringComparison.Ordinal));
        Assert.Equal(1, item.nested!["n"]["k"]);
        Assert.Equal(new[] { "1", "b" }, item.lists!["l"]);
        // Inside a dictionary an empty list gives an empty array even without the flag, whereas an
        // array field would have kept its old value.
        Assert.Empty(item.lists["m"]);

        Section x = item.sections["x"];
        item.ParseResponseInternal(Decode("{\"sections\": {\"x\": {\"label\": \"again\"}}}"), false);
        // An entry that already exists is parsed in place like a nested field, so size stays 5
        // when only label arrives.
        Assert.Same(x, item.sections["x"]);
        Assert.Equal(5, x.size);
        Assert.Equal("again", x.label);
    }

    [Fact]
    public void ADictionaryGivenSomethingElseKeepsItsEntries()
    {
        Tables item = Parse<Tables>("{\"counts\": {\"a\": 1}}");
        item.ParseResponseInternal(Decode("{\"counts\": [1, 2]}"), false);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, item.counts);
    }

    /// <summary>
    /// Binds "dup" twice, to different fields and with different upload flags, so the test can tell
    /// which binding was kept.
    /// </summary>
    public sealed class Doubled : ServerObjectBase
    {
        public int first;
        public int second;

        protected override void AddMappings()
        {
            AddMapping("b", () => second, false);
            AddMapping("dup", () => first, false);
            AddMapping("dup", () => second, true);
            AddMapping("a", () => first, false);
        }
    }

    [Fact]
    public void KeyMapIsBuiltOnceInBindingOrderAndTheFirstBindingWins()
    {
        // Several instances are made to show that later constructions add nothing to the shared
        // map.
        for (int i = 0; i < 3; i++)
        {
            _ = new Doubled();
        }

        Assert.Equal(new[] { "b", "dup", "a" }, ServerObjectMappings.GetKeys(typeof(Doubled)));
        Assert.Equal(nameof(Doubled.first), ServerObjectMappings.GetValue(typeof(Doubled), "dup")!.Name);
        // The upload flag comes from the first binding too; the second one, with true, is dropped
        // whole and not merged in.
        Assert.False(ServerObjectMappings.GetUploadable(typeof(Doubled), "dup"));

        Doubled item = Parse<Doubled>("{\"dup\": 4}");
        Assert.Equal(4, item.first);
        Assert.Equal(0, item.second);
    }

    public sealed class OnlyNested : ServerObjectBase
    {
        public int value;

        protected override void AddMappings()
        {
            AddMapping("value", () => value, false);
        }
    }

    public sealed class OnlyNestedInArray : ServerObjectBase
    {
        public int value;

        protected override void AddMappings()
        {
            AddMapping("value", () => value, false);
        }
    }

    public sealed class OnlyNestedInTable : ServerObjectBase
    {
        public int value;

        protected override void AddMappings()
        {
            AddMapping("value", () => value, false);
        }
    }

    /// <summary>
    /// Reaches its three nested classes by a plain field, an array of arrays and a dictionary
    /// value. Each is used nowhere else, so a key map for it can only come from binding this class.
    /// </summary>
    public sealed class Outer : ServerObjectBase
    {
        public OnlyNested? one;
        public OnlyNestedInArray[][]? many;
        public Dictionary<string, OnlyNestedInTable>? byName;

        protected override void AddMappings()
        {
            AddMapping("one", () => one, false);
            AddMapping("many", () => many, false);
            AddMapping("by_name", () => byName, false);
        }
    }

    [Fact]
    public void BindingANestedClassBuildsItsKeyMapAtOnce()
    {
        // The nested fields stay null and nothing is parsed, so the maps checked below must have
        // been built while Outer was being bound.
        _ = new Outer();
        Assert.Equal(new[] { "value" }, ServerObjectMappings.GetKeys(typeof(OnlyNested)));
        Assert.Equal(new[] { "value" }, ServerObjectMappings.GetKeys(typeof(OnlyNestedInArray)));
        Assert.Equal(new[] { "value" }, ServerObjectMappings.GetKeys(typeof(OnlyNestedInTable)));
    }

    public class Parent : ServerObjectBase
    {
        public int inherited;

        protected override void AddMappings()
        {
            AddMapping("inherited", () => inherited, false);
        }
    }

    /// <summary>
    /// Calls the base method first, which puts the inherited key ahead of its own in the key order.
    /// </summary>
    public sealed class Child : Parent
    {
        public int own;

        protected override void AddMappings()
        {
            base.AddMappings();
            AddMapping("own", () => own, false);
        }
    }

    /// <summary>
    /// Leaves out the base call on purpose: the inherited field still exists, but without a binding
    /// neither parsing nor serialising would reach it.
    /// </summary>
    public sealed class Orphan : Parent
    {
        public int own;

        protected override void AddMappings()
        {
            AddMapping("own", () => own, false);
        }
    }

    [Fact]
    public void ADerivedClassHasItsParentsKeysOnlyWhenItBindsThem()
    {
        _ = new Child();
        _ = new Orphan();
        Assert.Equal(new[] { "inherited", "own" }, ServerObjectMappings.GetKeys(typeof(Child)));
        Assert.Equal(new[] { "own" }, ServerObjectMappings.GetKeys(typeof(Orphan)));
        // A type that was never mapped gives null, not an empty list, so callers have to check for
        // it.
        Assert.Null(ServerObjectMappings.GetKeys(typeof(string)));
    }

    [Fact]
    public void SerialisationWritesEveryKeyWithItsValue()
    {
        var owner = new Owner { present = null };
        // A null nested object is written as an empty table, while a null string or array is
        // written as null. The encoder puts keys in alphabetical order, not binding order, which
        // keeps the expected text stable.
        Assert.Equal("{\"absent\":{}, \"present\":{}, \"renamedSection\":{}}", JSON.JsonEncode(owner.GenerateHashTable(false)));

        var scalars = new Scalars { text = null, price = 1.5m };
        Hashtable table = scalars.GenerateHashTable(false);
        Assert.True(table.ContainsKey("text"));
        Assert.Null(table["text"]);
        // Scalars keep their .NET type in the table, so the long has to be compared with -1L; a
        // boxed int would not be equal to it in a Hashtable lookup by value.
        Assert.Equal(-1L, table["wide"]);
        Assert.Equal(1.5m, table["price"]);
    }

    [Fact]
    public void SerialisationTurnsNestedValuesIntoTablesAndLists()
    {
        Lists lists = Parse<Lists>("{\"reals\": [1.5], \"grid\": [[1, 2]], \"sections\": [{\"size\": 8}]}");
        lists.texts = null;
        Hashtable table = lists.GenerateHashTable(false);

        Assert.Equal(new object[] { 1.5f }, Assert.IsType<ArrayList>(table["reals"]).ToArray());
        Assert.True(table.ContainsKey("texts"));
        Assert.Null(table["texts"]);
        // Arrays become ArrayList at each depth, and nested objects become Hashtable, which are
        // the shapes the JSON encoder is given below.
        Assert.Equal(new object[] { 1, 2 }, Assert.IsType<ArrayList>(Assert.IsType<ArrayList>(table["grid"])[0]).ToArray());
        var section = Assert.IsType<Hashtable>(Assert.IsType<ArrayList>(table["sections"])[0]);
        Assert.Equal(8, section["size"]);
        Assert.Equal("default", section["label"]);

        Assert.Equal(
            "{\"grid\":[[1, 2]], \"numbers\":[4, 5], \"reals\":[1.5], \"sections\":[{\"label\":\"default\", \"secret\":false, \"size\":8}], \"texts\":null}",
            JSON.JsonEncode(table));
    }

    [Fact]
    public void SerialisingOnlyUploadableKeysLeavesOutTheOthersAtEveryLevel()
    {
        var item = new Tables { sections = new() { ["x"] = new Section { size = 2, label = "hidden" } } };
        Hashtable all = item.GenerateHashTable(false);
        Assert.Equal(new[] { "counts", "lists", "nested", "sections" }, all.Keys.Cast<string>().Order(StringComparer.Ordinal));
        // A null dictionary is written as an empty table, as a null nested object is.
        Assert.Empty(Assert.IsType<Hashtable>(all["counts"]));

        var owner = new Owner();
        Hashtable uploadable = owner.GenerateHashTable(true);
        // Section has an uploadable key, yet nothing appears: the filter looks at the owner's
        // binding first, and a key that is not uploadable there cuts off everything beneath it.
        Assert.Empty(uploadable);

        var section = new Section { size = 6 };
        Hashtable sectionTable = section.GenerateHashTable(true);
        Assert.Equal("{\"size\":6}", JSON.JsonEncode(sectionTable));

        var dictionarySections = Assert.IsType<Hashtable>(all["sections"]);
        Assert.Equal("hidden", Assert.IsType<Hashtable>(dictionarySections["x"])["label"]);
    }

    /// <summary>
    /// The counterpart of Owner: its section is bound as uploadable, so the filter goes on into the
    /// nested object and is applied again to that object's keys.
    /// </summary>
    public sealed class UploadOwner : ServerObjectBase
    {
        public Section? section = new() { size = 1, label = "private" };
        public string? note = "private";

        protected override void AddMappings()
        {
            AddMapping("section", () => section, true);
            AddMapping("note", () => note, false);
        }
    }

    [Fact]
    public void UploadableNestedObjectsCarryOnlyTheirUploadableKeys()
    {
        Assert.Equal("{\"section\":{\"size\":1}}", JSON.JsonEncode(new UploadOwner().GenerateHashTable(true)));
    }

    [Fact]
    public void CloneCopiesEveryValueIncludingEmptyArrays()
    {
        Lists source = Parse<Lists>("{\"reals\": [2], \"sections\": [{\"size\": 9}], \"grid\": [[5]]}");
        // The copy starts with 4 and 5 from its initialiser, so its array ends up empty only if
        // cloning treats an empty array as a value to carry over.
        source.numbers = [];
        var copy = new Lists();
        copy.Clone(source);

        Assert.Equal(new[] { 2f }, copy.reals);
        Assert.Empty(copy.numbers!);
        Assert.Equal(9, copy.sections![0].size);
        // Nested objects are rebuilt and not shared, so a later change to the source's section
        // does not reach the copy.
        Assert.NotSame(source.sections![0], copy.sections[0]);
        Assert.Equal(new[] { 5 }, copy.grid![0]);
    }

    [Fact]
    public void ABindingMustNameAnInstanceField()
    {
        // The exception comes out of the constructor because the bindings are made there; a wrong
        // binding shows up at the first instance, not at the first parse.
        Assert.Throws<ArgumentException>(() => new BadBinding());
    }

    [Fact]
    public void BindingByNameFindsInheritedFieldsAndIgnoresClassesWithoutAKeyMap()
    {
        // Has to come first: this builds the key map of LateBound, and binding by name only adds
        // to a map that exists.
        _ = new LateBound();
        ServerObjectMappings.AddMapping(typeof(LateBound), "late", "inherited", false);
        Assert.Equal("inherited", ServerObjectMappings.GetValue(typeof(LateBound), "late")!.Name);
        Assert.Throws<ArgumentException>(() => ServerObjectMappings.AddMapping(typeof(LateBound), "x", "missing", false));

        // The field does exist here, so what makes the call do nothing is the missing key map; no
        // exception is thrown and no map is created.
        ServerObjectMappings.AddMapping(typeof(NeverMapped), "value", "value", false);
        Assert.Null(ServerObjectMappings.GetKeys(typeof(NeverMapped)));
    }

    /// <summary>
    /// Declares no field of its own, so the late binding to "inherited" succeeds only if the lookup
    /// also searches the base class.
    /// </summary>
    public sealed class LateBound : Parent
    {
    }

    private sealed class NeverMapped
    {
        public int value = 1;
    }

    /// <summary>
    /// The bound member is a property, which the binding expression compiles with but the mapping
    /// rejects, since it needs a field to write to.
    /// </summary>
    private sealed class BadBinding : ServerObjectBase
    {
        private int Property { get; set; }

        protected override void AddMappings()
        {
            AddMapping("property", () => Property, false);
        }
    }
}
