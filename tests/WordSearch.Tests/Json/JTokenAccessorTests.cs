/*
 * Checks how JSON nodes answer when code reads them as a particular type. Three accessor families
 * are compared: As* throws JInvalidTypeException on the wrong kind, Get* returns null, and Opt*
 * returns the caller's default. Numbers convert freely between widths in all three, while text in
 * a string node is turned into a number by Opt* but refused by AsInt and GetInt. Later tests cover
 * equality, hashing, the C# conversion operators and JToken.Create, which build on the same nodes.
 * Larger case tables are static TheoryData members that a theory picks up by name through
 * MemberData, so a new row becomes a new test case.
 */
using VPlugin.Data.Json;

namespace WordSearch.Tests.Json;

public class JTokenAccessorTests
{
    /// <summary>
    /// The gap before 7 lets the enum tests show that a number maps by its value and not by its
    /// position. Zero has no member, so a default instance of this type is an unnamed value.
    /// </summary>
    private enum Shade
    {
        Light = 1,
        Dark = 2,
        Grey = 7,
    }

    [Fact]
    public void Missing_member_reads_as_none_node()
    {
        var obj = new JObject { { "present", 1 } };
        // Looking up an absent key does not throw or return a C# null. It gives a JNone that
        // remembers the requested key, so a later strict read can name it in the error. The lookup
        // must not insert anything, which the Count check of 1 below confirms.
        JToken missing = obj["missing"];

        Assert.IsType<JNone>(missing);
        Assert.Equal("missing", missing.Name);
        Assert.True(missing.IsNone);
        Assert.False(missing.IsValid);
        Assert.Equal(7, missing.OptInt(7));
        Assert.Null(missing.GetInt());
        var error = Assert.Throws<JInvalidTypeException>(() => missing.AsInt());
        Assert.Equal("Try to do AsInt() on None token! (name=\"missing\")", error.Message);
        Assert.Equal("null", missing.ToString());
        Assert.Equal(1, obj.Count);
        // With no argument the Opt accessors fall back to empty text or an empty container, so
        // callers can loop over a missing member without a null check.
        Assert.Equal("", missing.OptString());
        Assert.Empty(missing.OptArray());
        Assert.Empty(missing.OptObject());
        Assert.Empty(missing.OptCollection());
    }

    /// <summary>
    /// Each row holds a node, one strict operation on it and the exact message. The message is
    /// built from the operation, the node's kind and its name, and the name is empty for nodes that
    /// were created without one. JInt reports itself as Number, and indexers appear as Get[int],
    /// Set[int], Get[string] or Set[string]. Property and indexer reads are assigned to a discard
    /// because C# does not accept a bare read as a statement.
    /// </summary>
    public static TheoryData<JToken, Action<JToken>, string> StrictFailures => new()
    {
        { new JNone("level"), t => t.AsInt(), "Try to do AsInt() on None token! (name=\"level\")" },
        { new JNull(), t => t.AsString(), "Try to do AsString() on Null token! (name=\"\")" },
        { new JBool(true), t => t.AsInt(), "Try to do AsInt() on Bool token! (name=\"\")" },
        { new JString("12"), t => t.AsInt(), "Try to do AsInt() on String token! (name=\"\")" },
        { new JString("1.5"), t => t.AsDouble(), "Try to do AsDouble() on String token! (name=\"\")" },
        { new JInt(1), t => t.AsBool(), "Try to do AsBool() on Number token! (name=\"\")" },
        { new JInt(1), t => t.AsString(), "Try to do AsString() on Number token! (name=\"\")" },
        { new JObject(), t => t.AsArray(), "Try to do AsArray() on Object token! (name=\"\")" },
        { new JArray(), t => t.AsObject(), "Try to do AsObject() on Array token! (name=\"\")" },
        { new JInt(1), t => t.AsCollection(), "Try to do AsCollection() on Number token! (name=\"\")" },
        { new JNull(), t => t.AsValue(), "Try to do AsValue() on Null token! (name=\"\")" },
        { new JString("x"), t => t.AsFloat(), "Try to do AsFloat() on String token! (name=\"\")" },
        { new JBool(false), t => t.AsLong(), "Try to do AsLong() on Bool token! (name=\"\")" },
        { new JInt(1), t => _ = t.Count, "Try to do Count() on Number token! (name=\"\")" },
        { new JString("s"), t => _ = t[0], "Try to do Get[int]() on String token! (name=\"\")" },
        { new JString("s"), t => t[0] = 1, "Try to do Set[int]() on String token! (name=\"\")" },
        { new JNone("cfg"), t => _ = t["a"], "Try to do Get[string]() on None token! (name=\"cfg\")" },
        { new JNull(), t => t["a"] = 1, "Try to do Set[string]() on Null token! (name=\"\")" },
    };

    [Theory]
    [MemberData(nameof(StrictFailures))]
    public void Strict_accessor_on_wrong_kind_raises(JToken node, Action<JToken> action, string message)
    {
        // Assert.Throws demands this exact exception type. The two assignability checks then hold
        // the base classes in place, so callers that catch JsonException or ApplicationException
        // keep working.
        var error = Assert.Throws<JInvalidTypeException>(() => action(node));
        Assert.Equal(message, error.Message);
        Assert.IsAssignableFrom<JsonException>(error);
        Assert.IsAssignableFrom<ApplicationException>(error);
    }

    [Fact]
    public void Wrong_kind_gives_no_value_or_the_default()
    {
        // These four kinds hold no scalar, so every scalar accessor below must come up empty.
        // Bool, number and string nodes are left out because some Opt accessors do convert them,
        // for example OptString on a number.
        JToken[] nodes = { new JNone(), new JNull(), new JObject(), new JArray() };
        foreach (JToken node in nodes)
        {
            Assert.Null(node.GetBool());
            Assert.Null(node.GetInt());
            Assert.Null(node.GetLong());
            Assert.Null(node.GetFloat());
            Assert.Null(node.GetDouble());
            Assert.Null(node.GetString());
            Assert.Null(node.GetValue());
            Assert.True(node.OptBool(true));
            Assert.Equal(4, node.OptInt(4));
            Assert.Equal(5L, node.OptLong(5));
            Assert.Equal(1.5f, node.OptFloat(1.5f));
            Assert.Equal(2.5, node.OptDouble(2.5));
            Assert.Equal("d", node.OptString("d"));
            Assert.Equal("dv", node.OptValue("dv"));
        }
        var def = new JArray();
        // Same, not Equal: the caller's own default instance comes back, so changes made to the
        // result also reach the object that was passed in.
        Assert.Same(def, new JInt(1).OptArray(def));
        Assert.Null(new JObject().GetArray());
        Assert.Null(new JArray().GetObject());
        Assert.Null(new JString("x").GetCollection());
    }

    /// <summary>
    /// Columns are the node, then its expected int, long, float and double readings. Narrowing a
    /// long drops the upper half: 0xFFFF_FFFF keeps 32 set bits, which as an int is -1. A double
    /// below the int range, such as -1e10, reads as int.MinValue instead of throwing. 16777217 is
    /// 2^24 + 1, which a float cannot hold, so it becomes 16777216.
    /// </summary>
    public static TheoryData<JToken, int, long, float, double> NumericConversions => new()
    {
        { new JInt(-7), -7, -7L, -7f, -7d },
        { new JInt(16777217), 16777217, 16777217L, 16777216f, 16777217d },       // int to float rounds
        { new JLong(0x1_0000_0005L), 5, 0x1_0000_0005L, 4294967301f, 4294967301d }, // long to int keeps low 32 bits
        { new JLong(0xFFFF_FFFFL), -1, 0xFFFF_FFFFL, 4294967295f, 4294967295d },
        { new JLong(long.MaxValue), -1, long.MaxValue, 9.223372e18f, 9.223372036854775807e18 },
        { new JFloat(-2.7f), -2, -2L, -2.7f, (double)-2.7f },                   // truncation toward zero
        { new JFloat(2.99f), 2, 2L, 2.99f, (double)2.99f },
        { new JDouble(-1e10), -2147483648, -10000000000L, -1e10f, -1e10 },
        { new JDouble(0.1), 0, 0L, 0.1f, 0.1 },                                  // double to float rounds to nearest
        { new JDouble(123.9), 123, 123L, 123.9f, 123.9 },
    };

    [Theory]
    [MemberData(nameof(NumericConversions))]
    public void Numbers_convert_between_widths(JToken node, int asInt, long asLong, float asFloat, double asDouble)
    {
        Assert.Equal(asInt, node.AsInt());
        Assert.Equal(asLong, node.AsLong());
        Assert.Equal(asFloat, node.AsFloat());
        Assert.Equal(asDouble, node.AsDouble());
        // For number nodes the Get and Opt families must agree with As exactly. The default of 99
        // appears in no row, so it would show up at once if an Opt accessor failed to convert.
        Assert.Equal(asInt, node.GetInt());
        Assert.Equal(asLong, node.GetLong());
        Assert.Equal(asFloat, node.GetFloat());
        Assert.Equal(asDouble, node.GetDouble());
        Assert.Equal(asInt, node.OptInt(99));
        Assert.Equal(asLong, node.OptLong(99));
        Assert.Equal(asFloat, node.OptFloat(99));
        Assert.Equal(asDouble, node.OptDouble(99));
        // OptString gives a number's text even though AsString on the same node throws, so this
        // accessor is looser than its strict counterpart.
        Assert.Equal(node.ToString(), node.OptString(null));
        Assert.True(node.IsNumber);
        // A number is not a bool, even when it is nonzero: the result here is the default that was
        // passed in.
        Assert.False(node.OptBool(false));
    }

    /// <summary>
    /// 5 is the fallback, so rows expecting 5 are rejected texts. A leading sign is allowed, but
    /// surrounding spaces, a fraction, empty text and null are not. 2147483648 is one above
    /// int.MaxValue and yields the default rather than wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("+7", 7)]
    [InlineData("-3", -3)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("2147483648", 5)]
    [InlineData("abc", 5)]
    [InlineData("1.5", 5)]
    [InlineData(" 12", 5)]
    [InlineData("", 5)]
    [InlineData(null, 5)]
    public void String_text_converts_to_int(string? text, int expected)
    {
        Assert.Equal(expected, new JString(text).OptInt(5));
    }

    /// <summary>
    /// 2147483648, which is rejected as an int, fits here. The third row is one above long.MaxValue
    /// and falls back to 5, as does hexadecimal notation.
    /// </summary>
    [Theory]
    [InlineData("2147483648", 2147483648L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("9223372036854775808", 5L)]
    [InlineData("0x10", 5L)]
    public void String_text_converts_to_long(string text, long expected)
    {
        Assert.Equal(expected, new JString(text).OptLong(5));
    }

    /// <summary>
    /// 9 marks a rejected text. A comma is neither a decimal point nor a group separator, so "1,5"
    /// gives 9 and not 1.5 or 15. NaN, Infinity and the overflowing 1e400 also give the default,
    /// which keeps non-finite values from entering through text.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5)]
    [InlineData("-2", -2)]
    [InlineData("1e3", 1000)]
    [InlineData("2.5E-1", 0.25)]
    [InlineData("1,5", 9)]
    [InlineData("abc", 9)]
    [InlineData("NaN", 9)]
    [InlineData("Infinity", 9)]
    [InlineData("1e400", 9)]
    public void String_text_converts_to_float_and_double(string text, double expected)
    {
        Assert.Equal((float)expected, new JString(text).OptFloat(9));
        Assert.Equal(expected, new JString(text).OptDouble(9));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("False", false)]
    [InlineData("\tfalse\n", false)]
    public void String_text_converts_to_bool(string text, bool expected)
    {
        // The default is the opposite of the expected answer, so a failed parse cannot pass by
        // accident. Case and surrounding white space are ignored here, whereas " 12" is refused as
        // an int.
        Assert.Equal(expected, new JString(text).OptBool(!expected));
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("1")]
    [InlineData("")]
    [InlineData(null)]
    public void String_text_that_is_not_a_bool_gives_the_default(string? text)
    {
        // Trying both defaults proves that the text was rejected: had "1" been read as true, the
        // second assertion would fail.
        Assert.True(new JString(text).OptBool(true));
        Assert.False(new JString(text).OptBool(false));
    }

    [Fact]
    public void String_node_answers_with_its_text()
    {
        var node = new JString("12");
        // The same text gives three answers: OptInt parses it to 12, AsInt throws because the
        // node's kind is String, and GetInt returns null.
        Assert.Equal(12, node.OptInt(0));
        Assert.Throws<JInvalidTypeException>(() => node.AsInt());
        Assert.Null(node.GetInt());
        Assert.Equal("12", node.AsString());
        Assert.Equal("12", node.OptString("x"));
        Assert.Equal("12", node.ToString());
        Assert.Equal("12", node.Value);

        // A JString holding null is still a string node, not a JNull. OptString("x") therefore
        // returns the stored null and ignores the default, while the overload without an argument
        // turns null into empty text. Callers that pass a default must still expect null.
        var empty = new JString(null);
        Assert.Null(empty.AsString());
        Assert.Null(empty.OptString("x"));
        Assert.Equal("", empty.OptString());
        Assert.Null(empty.Value);
        Assert.True(empty.IsString);
    }

    [Fact]
    public void Bool_node_answers()
    {
        var node = new JBool(true);
        // On its own a bool node gives .NET's capitalised text, but inside a container it is
        // written as the lower-case JSON literal. ToString on a lone bool node is therefore not
        // valid JSON.
        Assert.Equal("True", node.ToString());
        Assert.Equal("True", node.OptString(null));
        Assert.Equal("False", new JBool(false).OptString("x"));
        Assert.Equal("[true,false]", new JArray { true, false }.ToString());
        Assert.True(node.AsBool());
        Assert.True(node.GetBool());
        Assert.True(node.OptBool(false));
        Assert.Null(node.GetString());
        Assert.Equal(3, node.OptInt(3));
        Assert.Equal(true, node.AsValue());
    }

    [Fact]
    public void Value_nodes_expose_their_value()
    {
        Assert.Equal(3, new JInt(3).Value);
        // The value comes back as an object with its stored width kept, so a JLong yields a boxed
        // long that would not equal a boxed int 3.
        Assert.Equal(3L, new JLong(3).GetValue());
        Assert.Equal(1.5f, new JFloat(1.5f).OptValue("ignored"));
        Assert.Equal(2.5, new JDouble(2.5).AsValue());
        Assert.True(new JInt(1).IsValue);
        Assert.False(new JNull().IsValue);
        Assert.False(new JArray().IsValue);
    }

    [Fact]
    public void Kind_predicates()
    {
        JToken[] nodes = { new JNone(), new JNull(), new JBool(true), new JInt(1), new JString("s"), new JObject(), new JArray() };
        // Both arrays run in parallel and must keep the same order. The loop pairs them by index,
        // takes None and Null as the first two entries for IsValid, and the final check expects
        // each kind's number to equal its position.
        JType[] kinds = { JType.None, JType.Null, JType.Bool, JType.Number, JType.String, JType.Object, JType.Array };
        for (int i = 0; i < nodes.Length; i++)
        {
            JToken n = nodes[i];
            Assert.Equal(kinds[i], n.Type);
            Assert.True(n.Is(kinds[i]));
            // Compares all seven predicates with a list that is true only at the current kind, so
            // exactly one may hold. The predicates must be listed in the order of the kinds array.
            Assert.Equal(new[] { n.IsNone, n.IsNull, n.IsBool, n.IsNumber, n.IsString, n.IsObject, n.IsArray },
                kinds.Select(k => k == kinds[i]).ToArray());
            Assert.Equal(i >= 2, n.IsValid);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, kinds.Select(k => (int)k));
    }

    /// <summary>
    /// Scalars are equal when both class and value match, so JInt(1) differs from JLong(1) although
    /// both read as 1. The name of a JNone does not count. Containers compare by identity, which is
    /// why two empty objects or two empty arrays are unequal.
    /// </summary>
    public static TheoryData<JToken, JToken, bool> EqualityCases => new()
    {
        { new JInt(1), new JInt(1), true },
        { new JInt(1), new JLong(1), false },
        { new JLong(1), new JLong(1), true },
        { new JFloat(1), new JDouble(1), false },
        { new JFloat(0.5f), new JFloat(0.5f), true },
        { new JDouble(0.5), new JDouble(0.25), false },
        { new JBool(true), new JBool(true), true },
        { new JBool(true), new JBool(false), false },
        { new JString("a"), new JString("a"), true },
        { new JString("a"), new JString("A"), false },
        { new JString(null), new JString(null), true },
        { new JNone("x"), new JNone("y"), true },
        { new JNull(), new JNull(), true },
        { new JNone(), new JNull(), false },
        { new JObject(), new JObject(), false },
        { new JArray(), new JArray(), false },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void Equality_follows_the_class(JToken left, JToken right, bool equal)
    {
        Assert.Equal(equal, left.Equals(right));
        Assert.Equal(equal, right.Equals(left));
        Assert.Equal(equal, left == right);
        Assert.Equal(!equal, left != right);
        // Equal nodes must share a hash code, but unequal ones are allowed to collide, so nothing
        // is checked for them.
        if (equal)
            Assert.Equal(left.GetHashCode(), right.GetHashCode());
        // Self-comparison covers the container rows, where identity is the one way shown here to
        // be equal.
        Assert.True(left.Equals(left));
    }

    [Fact]
    public void Equality_operator_handles_null()
    {
        JToken? none = null;
        // A C# null equals only another C# null. JNull and JNone are real objects and must compare
        // unequal to it on either side of the operator.
        Assert.True(none == null);
        Assert.False(new JNull() == null);
        Assert.False(null == new JNone());
        Assert.True(new JNull() != null);
    }

    [Fact]
    public void Hash_codes_follow_the_value()
    {
        Assert.Equal(42, new JInt(42).GetHashCode());
        // A long's hash is the exclusive-or of its two halves. Here the high half is 0x0000000F
        // and the low half 0x12345678, giving 0x12345677.
        Assert.Equal(0x12345678 ^ 0x0000000F, new JLong(0x0000000F_12345678L).GetHashCode());
        // A double folds its raw bits in the same way. The low half of 1.5 is zero, so the hash is
        // simply the high half, 0x3FF80000.
        long bits = BitConverter.DoubleToInt64Bits(1.5);
        Assert.Equal((int)bits ^ (int)(bits >> 32), new JDouble(1.5).GetHashCode());
        Assert.Equal(2.5f.GetHashCode(), new JFloat(2.5f).GetHashCode());
        Assert.Equal(1, new JBool(true).GetHashCode());
        Assert.Equal(0, new JBool(false).GetHashCode());
        // The name must stay out of the hash, because JNone nodes with different names are equal.
        Assert.Equal(0, new JNone("x").GetHashCode());
        Assert.Equal(0, new JNull().GetHashCode());
    }

    [Fact]
    public void Implicit_conversions_make_nodes()
    {
        JToken b = true, i = 5, l = 5L, f = 1.5f, d = 2.5, s = "s";
        Assert.IsType<JBool>(b);
        Assert.IsType<JInt>(i);
        Assert.IsType<JLong>(l);
        Assert.IsType<JFloat>(f);
        Assert.IsType<JDouble>(d);
        Assert.Equal("s", Assert.IsType<JString>(s).value);
        // A null string or empty nullable converted to JToken becomes a JNull node, never a C#
        // null reference.
        Assert.IsType<JNull>((JToken)(string?)null);

        int? noInt = null;
        double? someDouble = 4.5;
        Assert.IsType<JNull>((JToken)noInt);
        Assert.IsType<JNull>((JToken)(bool?)null);
        Assert.IsType<JNull>((JToken)(long?)null);
        Assert.IsType<JNull>((JToken)(float?)null);
        Assert.Equal(4.5, Assert.IsType<JDouble>((JToken)someDouble).value);
        Assert.Equal(3, Assert.IsType<JInt>((JToken)(int?)3).value);

        // Through JValue the same null string becomes a JString holding null instead of a JNull.
        // The static target type decides which operator runs, though the written JSON is null
        // either way.
        JValue nullString = (string?)null;
        Assert.Null(Assert.IsType<JString>(nullString).value);
        Assert.Equal("[null]", new JArray { nullString }.ToString());
        JValue v = 7L;
        Assert.IsType<JLong>(v);
    }

    [Fact]
    public void Explicit_conversions_use_the_accessors()
    {
        // The values are picked to need their width: 3000000000 exceeds int, and 1e300 exceeds
        // float.
        var obj = JObject.Parse("{\"b\":true,\"i\":3,\"l\":3000000000,\"f\":1.5,\"d\":1e300,\"s\":\"x\"}")!;
        Assert.True((bool)obj["b"]);
        Assert.Equal(3, (int)obj["i"]);
        Assert.Equal(3000000000L, (long)obj["l"]);
        Assert.Equal(1.5f, (float)obj["f"]);
        Assert.Equal(1e300, (double)obj["d"]);
        Assert.Equal("x", (string?)obj["s"]);
        Assert.Equal(3, (int?)obj["i"]);
        // Casts to nullable types behave like Get* and give null for a missing member or a wrong
        // kind. The plain int cast at the end behaves like AsInt and throws.
        Assert.Null((int?)obj["missing"]);
        Assert.Null((bool?)obj["i"]);
        Assert.Null((double?)obj["s"]);
        Assert.Throws<JInvalidTypeException>(() => (int)obj["missing"]);
    }

    [Fact]
    public void Create_converts_plain_values()
    {
        var node = new JObject();
        Assert.IsType<JNull>(JToken.Create(null));
        // An existing node is passed through as the same instance, not copied.
        Assert.Same(node, JToken.Create(node));
        Assert.Equal("s", JToken.Create("s").AsString());
        Assert.True(JToken.Create(true).AsBool());
        Assert.IsType<JInt>(JToken.Create(1));
        Assert.IsType<JLong>(JToken.Create(1L));
        Assert.IsType<JFloat>(JToken.Create(1f));
        Assert.IsType<JDouble>(JToken.Create(1d));
        // Boxing an int? gives either a boxed int or a null reference, so Create sees the same
        // input as for a plain 4 or null.
        Assert.IsType<JInt>(JToken.Create((int?)4));
        Assert.IsType<JNull>(JToken.Create((int?)null));
        // Sequences are converted recursively, element by element, whatever their collection type.
        // A string is the exception: although enumerable, it became a string node above.
        Assert.Equal("[[1,2],[\"a\",null],[]]",
            JToken.Create(new List<object?> { new[] { 1, 2 }, new[] { "a", null }, new List<int>() }).ToString());
    }

    [Theory]
    [InlineData(typeof(DateTime), "Can not cast from DateTime to JToken!")]
    [InlineData(typeof(decimal), "Can not cast from Decimal to JToken!")]
    [InlineData(typeof(Shade), "Can not cast from Shade to JToken!")]
    [InlineData(typeof(char), "Can not cast from Char to JToken!")]
    public void Create_rejects_other_types(Type type, string message)
    {
        // Activator supplies each type's default value, which is enough because rejection depends
        // on the type alone. An enum is refused too, so storing one needs an explicit cast to int.
        object value = Activator.CreateInstance(type)!;
        var error = Assert.Throws<JInvalidTypeException>(() => JToken.Create(value));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Create_rejects_unsupported_elements_of_a_sequence()
    {
        // Here the string is taken as a sequence of characters, and the first char has no node
        // type, so construction fails.
        var error = Assert.Throws<JInvalidTypeException>(() => new JArray("ab"));
        Assert.Equal("Can not cast from Char to JToken!", error.Message);

        var array = new JArray { 1 };
        // AddRange is all or nothing. The 2 converts before 'c' fails, yet the array still holds
        // only its original 1.
        Assert.Throws<JInvalidTypeException>(() => array.AddRange(new object[] { 2, 'c', 3 }));
        Assert.Equal("[1]", array.ToString());
    }

    [Fact]
    public void Enums_are_stored_as_integers()
    {
        Assert.Equal(Shade.Dark, new JInt(2).AsEnum<Shade>());
        // The double is truncated to 7 before it is mapped to a member, so 7.9 becomes Grey and is
        // not rounded to 8.
        Assert.Equal(Shade.Grey, new JDouble(7.9).AsEnum<Shade>());
        Assert.Equal(Shade.Light, new JString("1").OptEnum(Shade.Grey));
        Assert.Equal(Shade.Grey, new JString("x").OptEnum(Shade.Grey));
        Assert.Equal(Shade.Grey, new JNone().OptEnum(Shade.Grey));
        // Numeric text follows the usual split: OptEnum parses it, and AsEnum refuses a string
        // node.
        Assert.Throws<JInvalidTypeException>(() => new JString("2").AsEnum<Shade>());
        Assert.Equal("[2]", new JArray { (int)Shade.Dark }.ToString());
    }
}
