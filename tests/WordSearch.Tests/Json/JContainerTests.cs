/*
 * Pins down how JObject and JArray parse, store, look up and write their nodes. Each test builds a
 * container from text or a collection initializer, changes it, and compares its JSON text or the
 * nodes it returns. Several rules recur: a C# null is stored as a null node, a missing object
 * member reads as a none node that carries the name asked for, and a bad array index throws. Names
 * belong to the nodes themselves, which affects how objects are written and how failed lookups are
 * reported.
 */
using VPlugin.Data.Json;

namespace WordSearch.Tests.Json;

public class JContainerTests
{
    /// <summary>
    /// The rows mix broken text with valid JSON of another kind, such as 42 and an array; both take
    /// the same fallback.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("42")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":")]
    public void ObjectOptParseFallsBackToANewEmptyObject(string text)
    {
        JObject first = JObject.OptParse(text);
        Assert.Empty(first);
        // Every fallback is a new object, so a caller may write into it without changing what
        // another caller gets.
        Assert.NotSame(first, JObject.OptParse(text));
        var def = new JObject();
        Assert.Same(def, JObject.OptParse(text, def));
        // An explicit null default is returned as null; only leaving the argument out gives a new
        // object.
        Assert.Null(JObject.OptParse(text, null));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    public void Array_opt_parse_falls_back_to_a_new_empty_array(string text)
    {
        // A valid object is no array, so it falls back just like unreadable text.
        Assert.Empty(JArray.OptParse(text));
        var def = new JArray();
        Assert.Same(def, JArray.OptParse(text, def));
    }

    /// <summary>
    /// Two kinds of failure stay apart: well-formed text of the other kind gives null, while
    /// malformed text throws. The casts from string parse in the same way.
    /// </summary>
    [Fact]
    public void Parse_of_the_other_container_kind_gives_null()
    {
        Assert.Null(JObject.Parse("[1]"));
        Assert.Null(JArray.Parse("{}"));
        Assert.Null((JObject?)"[1]");
        Assert.Single(((JArray?)"[1]")!);
        Assert.Equal(2, ((JObject?)"{\"a\":1,\"b\":2}")!.Count);
        // The default is used only when parsing fails, so null here does no harm.
        Assert.Equal(1, JObject.OptParse("{\"a\":1}", null)!["a"].AsInt());
        Assert.Throws<JsonException>(() => JObject.Parse("{x"));
    }

    [Fact]
    public void Setting_a_member_to_null_stores_a_null_node()
    {
        var obj = new JObject();
        obj["a"] = null;
        // Reading the member gives a real node, so a call on it works and the key is still written
        // out.
        Assert.IsType<JNull>(obj["a"]);
        Assert.Equal("a", obj["a"].Name);
        Assert.Equal("{\"a\":null}", obj.ToString());
    }

    [Fact]
    public void Members_keep_insertion_order_and_replace_in_place()
    {
        var obj = new JObject { { "z", 1 }, { "a", 2 }, { "m", 3 } };
        // Replacing keeps the member's place: "a" stays second although its value changes type,
        // while a new key goes to the end.
        obj["a"] = "two";
        obj.Add("b", 4);
        Assert.Equal(new[] { "z", "a", "m", "b" }, obj.Keys);
        Assert.Equal("{\"z\":1,\"a\":\"two\",\"m\":3,\"b\":4}", obj.ToString());
        // Enumerating an object yields its values, not pairs. A string node's own text has no
        // quotes, unlike the same value inside the object's JSON.
        Assert.Equal(new[] { "1", "two", "3", "4" }, obj.Select(n => n.ToString()));

        Assert.True(obj.Remove("a"));
        Assert.False(obj.Remove("a"));
        Assert.Equal(3, obj.Count);
        obj.Clear();
        Assert.Equal("{}", obj.ToString());
    }

    /// <summary>
    /// Runs the same steps on a small and a larger map. For size 3 the keys go from k0, k1, k2 to
    /// k1, k2, new: one removed and one added, so the count is again the size.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void Member_map_keeps_order_through_replace_and_remove(int size)
    {
        var obj = new JObject();
        for (int i = 0; i < size; i++)
            obj["k" + i] = i;
        obj["k1"] = "one";
        Assert.True(obj.Remove("k0"));
        obj["new"] = true;

        var expected = new List<string>();
        for (int i = 1; i < size; i++)
            expected.Add("k" + i);
        expected.Add("new");
        Assert.Equal(expected, obj.Keys);
        Assert.Equal(size, obj.Count);
        Assert.Equal("one", obj["k1"].AsString());
        Assert.Equal(size - 1, obj["k" + (size - 1)].AsInt());
        Assert.True(obj["k0"].IsNone);
        Assert.True(obj["new"].AsBool());
        // Starts at 2 because k0 is gone and k1 now holds text. After the removal each key must
        // still find its own value and not its neighbour's.
        for (int i = 2; i < size; i++)
            Assert.Equal(i, obj["k" + i].AsInt());

        obj.Clear();
        Assert.Empty(obj);
        // After Clear an old key must not be found any more, and storing it again must start a
        // fresh order.
        Assert.True(obj["k2"].IsNone);
        obj["k2"] = 2;
        Assert.Equal("{\"k2\":2}", obj.ToString());
    }

    [Fact]
    public void Adding_while_enumerating_is_refused()
    {
        var obj = new JObject { { "a", 1 }, { "b", 2 } };
        // The lambda covers both the add and the next step of the loop, so the exception may come
        // from either.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (JToken _ in obj)
                obj["c"] = 3;
        });
        // The keys are copied to a list first, so this loop does not run over the object while its
        // members are replaced.
        foreach (string key in obj.Keys.ToList())
            obj[key] = 0; // replacing members is fine
        var array = new JArray { 1, 2 };
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (JToken _ in array)
                array.Add(3);
        });
    }

    /// <summary>
    /// The number is turned into a member name and is not a position: with two members present,
    /// index 0 still finds nothing.
    /// </summary>
    [Fact]
    public void Int_index_of_an_object_is_the_member_with_that_name()
    {
        var obj = JObject.Parse("{\"3\":\"three\",\"12\":\"twelve\"}")!;
        Assert.Equal("three", obj[3].AsString());
        Assert.Equal("twelve", obj[12].AsString());
        Assert.True(obj[0].IsNone);
        // The none node remembers the key that was asked for.
        Assert.Equal("0", obj[0].Name);
        obj[0] = true;
        Assert.True(obj["0"].AsBool());
        Assert.Equal("0", obj["0"].Name);
    }

    /// <summary>
    /// A node has one name, so storing it under a second key renames it everywhere it is held. The
    /// first object still finds it under "a" but writes it as "b".
    /// </summary>
    [Fact]
    public void Stored_node_takes_the_name_of_its_latest_key()
    {
        var shared = new JInt(1);
        var first = new JObject();
        var second = new JObject();
        first["a"] = shared;
        second["b"] = shared;
        Assert.Same(shared, first["a"]);
        Assert.Equal("b", shared.Name);
        Assert.Equal("{\"b\":1}", first.ToString());
        Assert.Equal("{\"b\":1}", second.ToString());

        var array = new JArray { shared };
        Assert.Equal("b", array[0].Name); // arrays leave the name alone
    }

    /// <summary>
    /// The node's name is what gets written; when it is null, the key in the object takes its
    /// place.
    /// </summary>
    [Fact]
    public void Member_whose_name_was_cleared_is_written_under_its_key()
    {
        var obj = new JObject { { "k", 1 } };
        obj["k"].Name = null;
        Assert.Equal("{\"k\":1}", obj.ToString());
    }

    /// <summary>
    /// The conversions return the object itself and not a copy, so changes through any of these
    /// results reach the same data.
    /// </summary>
    [Fact]
    public void Object_is_its_own_json_form()
    {
        var obj = new JObject();
        IToJson record = obj;
        Assert.Same(obj, record.ToJson());
        Assert.Same(obj, obj.AsObject());
        Assert.Same(obj, obj.GetObject());
        Assert.Same(obj, obj.OptObject(null));
        Assert.Same(obj, obj.OptObject());
        Assert.Same(obj, obj.AsCollection());
        // Asking for the wrong kind gives the default passed in, here null.
        Assert.Null(obj.OptArray(null));
    }

    [Fact]
    public void Array_index_out_of_range_raises_with_the_count()
    {
        var array = new JArray { 1, 2, 3 };
        var error = Assert.Throws<JIndexOutOfRangeException>(() => array[5]);
        Assert.Equal("Index 5 out of array range! (count=3,name=\"\")", error.Message);
        Assert.Throws<JIndexOutOfRangeException>(() => array[-1]);
        // An index equal to the count is out of range for setting as well, so assignment cannot be
        // used to append.
        Assert.Throws<JIndexOutOfRangeException>(() => array[3] = 4);
        Assert.Equal("[1,2,3]", array.ToString());

        // An array read from an object carries its member name, which then appears in the error
        // text.
        var named = JObject.Parse("{\"list\":[]}")!["list"];
        error = Assert.Throws<JIndexOutOfRangeException>(() => named[0]);
        Assert.Equal("Index 0 out of array range! (count=0,name=\"list\")", error.Message);
        Assert.IsAssignableFrom<JsonException>(error);
    }

    /// <summary>
    /// Text that is a number acts as that index, with the same range check. Other text is a use of
    /// the wrong kind and gives the type error, whether reading or writing.
    /// </summary>
    [Fact]
    public void String_index_of_an_array_is_an_index()
    {
        var array = new JArray { "a", "b", "c" };
        Assert.Equal("b", array["1"].AsString());
        array["2"] = 9;
        Assert.Equal(9, array[2].AsInt());
        Assert.Throws<JIndexOutOfRangeException>(() => array["3"]);
        var error = Assert.Throws<JInvalidTypeException>(() => array["x"]);
        Assert.Equal("Try to do Get[string]() on Array token! (name=\"\")", error.Message);
        error = Assert.Throws<JInvalidTypeException>(() => array["x"] = 1);
        Assert.Equal("Try to do Set[string]() on Array token! (name=\"\")", error.Message);
    }

    /// <summary>
    /// Nulls from the constructor, Add, Insert and the indexer all become null nodes. The array
    /// goes from a, null, c to null, a, null, c, null, and then the "a" at index 1 is overwritten.
    /// </summary>
    [Fact]
    public void Null_elements_are_stored_as_null_nodes()
    {
        var array = new JArray(new[] { "a", null, "c" });
        Assert.IsType<JNull>(array[1]);
        array.Add(null);
        array.Insert(0, null);
        array[1] = null;
        Assert.Equal("[null,null,null,\"c\",null]", array.ToString());
        Assert.All(array.Take(3), n => Assert.True(n.IsNull));
    }

    [Fact]
    public void Array_list_operations_compare_by_node_equality()
    {
        var array = new JArray { 3L, 1, 3, "x" };
        // The long 3 at index 0 is not equal to the int 3, so the search goes on to index 2. The
        // number type counts as well as the value.
        Assert.Equal(2, array.IndexOf(new JInt(3)));
        Assert.Equal(0, array.IndexOf(new JLong(3)));
        Assert.Equal(-1, array.IndexOf(new JInt(4)));
        bool hasText = array.Contains(new JString("x"));
        bool hasNull = array.Contains(null);
        Assert.True(hasText);
        Assert.False(hasNull);
        // Removes the int at index 2; the long 3 in front stays.
        Assert.True(array.Remove(new JInt(3)));
        Assert.Equal("[3,1,\"x\"]", array.ToString());
        array.RemoveAt(0);
        var copy = new JToken[4];
        // Two elements remain, 1 and "x". They go to slots 1 and 2, and slot 0 is left untouched.
        array.CopyTo(copy, 1);
        Assert.Null(copy[0]);
        Assert.Equal("1", copy[1].ToString());
        Assert.False(array.IsReadOnly);
        array.Clear();
        Assert.Empty(array);
    }

    /// <summary>
    /// Inserting at the count appends, as with index 3 on three elements; one beyond it throws.
    /// These two methods raise ArgumentOutOfRangeException, unlike the indexer, and a failed call
    /// leaves the array as it was.
    /// </summary>
    [Fact]
    public void Array_insert_and_remove_at_check_their_index()
    {
        var array = new JArray { 1, 3 };
        array.Insert(1, 2);
        array.Insert(3, 4);
        Assert.Equal("[1,2,3,4]", array.ToString());
        array.RemoveAt(3);
        array.RemoveAt(0);
        Assert.Equal("[2,3]", array.ToString());
        Assert.Throws<ArgumentOutOfRangeException>(() => array.Insert(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => array.RemoveAt(2));
        Assert.Equal("[2,3]", array.ToString());
    }

    /// <summary>
    /// An empty array gives a C# null for both ends and does not throw. With elements present, a
    /// stored null comes back as a null node, so the two cases can be told apart.
    /// </summary>
    [Fact]
    public void First_and_last()
    {
        var array = new JArray();
        Assert.Null(array.First);
        Assert.Null(array.Last);
        array.AddRange(new object?[] { 1, "two", null });
        Assert.Equal(1, array.First!.AsInt());
        Assert.True(array.Last!.IsNull);
    }

    [Fact]
    public void Array_mapping()
    {
        JArray array = JArray.From(new[] { 1, 2, 3 }, i => new JString(new string('*', i)));
        Assert.Equal("[\"*\",\"**\",\"***\"]", array.ToString());
        Assert.Equal(new[] { 1, 2, 3 }, array.ToArray(n => n.AsString()!.Length));
        Assert.Equal(new List<string> { "*", "**", "***" }, array.ToList(n => n.OptString()));
        Assert.Same(array, array.AsArray());
        Assert.Same(array, array.OptArray());
        Assert.Same(array, array.OptCollection());
    }

    /// <summary>
    /// The path is split at the dots and each part is looked up in the node found so far; on an
    /// array the part is read as an index.
    /// </summary>
    [Fact]
    public void Path_lookup_walks_objects_and_arrays()
    {
        var obj = JObject.Parse("{\"a\":{\"b\":{\"c\":1}},\"n\":5,\"list\":[{\"id\":7}],\"\":{\"\":2}}")!;
        Assert.Equal(1, Assert.IsType<JInt>(obj.Get("a.b.c")).value);
        Assert.Equal(7, obj.Get("list.0.id").AsInt());
        // A single dot splits into two empty names, so this goes through the member named "" twice
        // and ends at 2.
        Assert.Equal(2, obj.Get(".").AsInt());

        JToken throughNumber = obj.Get("n.b");
        Assert.IsType<JNone>(throughNumber);
        Assert.Equal("b", throughNumber.Name);

        JToken missing = obj.Get("x.y.z");
        Assert.True(missing.IsNone);
        // The lookup of x finds nothing, and asking that none node for y gives one named "y". The
        // walk ends there, so the name is neither the first missing part nor the last.
        Assert.Equal("y", missing.Name);
        Assert.Equal("x", obj.Get("x").Name);

        // Arrays keep their strict rules inside a path: a bad index or a word throws, where a
        // missing object member would give a none node.
        Assert.Throws<JIndexOutOfRangeException>(() => obj.Get("list.1"));
        Assert.Throws<JInvalidTypeException>(() => obj.Get("list.first"));

        // A scalar does not split the path, so the none node is named after the whole text.
        JToken onScalar = new JInt(1).Get("a.b");
        Assert.True(onScalar.IsNone);
        Assert.Equal("a.b", onScalar.Name);
    }
}
