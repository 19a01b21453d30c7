
/*
 * Exercises JsonUtility by writing small records to text and reading text back. The nested types
 * supply the field kinds under test: inherited, private, enum, struct, list, generic and
 * unsupported ones. ToJson results are compared with exact strings, so key order and number form
 * are part of what is checked, while FromJson and FromJsonOverwrite are judged by the resulting
 * fields or by the ArgumentException they throw. The tests share no state; the records they use
 * are built inside them, so their initialisers double as the expected defaults.
 */
namespace Tumblestack.Tests.Services;

public class JsonUtilityTests
{
    public class BaseRecord
    {
        public int level = 1;
        /// <summary>
        /// Private but marked for serialization, so it is written and read; the unmarked private
        /// field below is left out.
        /// </summary>
        [SerializeField] int secret = 7;
        int hidden = 3;
        /// <summary>
        /// Gives tests a view of both private fields in one sum, 7 + 3 = 10 by default.
        /// </summary>
        public int Peek() => secret + hidden;
    }

    /// <summary>
    /// The gap between 0 and 5 shows that the underlying number is stored, not the name or the
    /// position.
    /// </summary>
    public enum Mood { Calm, Angry = 5 }

    public struct Point { public float x; public float y; }

    public class Item
    {
        public string key = "";
        public string value = "";
    }

    /// <summary>
    /// Changing a field, its order or its default here changes the exact string expected by the
    /// declaration-order test.
    /// </summary>
    public class Record : BaseRecord
    {
        public string name = "ball";
        /// <summary>
        /// A null string is written as an empty one, so null does not survive a round trip.
        /// </summary>
        public string? nothing;
        public float speed = 1.5f;
        public bool on = true;
        public Mood mood = Mood.Angry;
        public int[] counts = { 1, 2 };
        public List<Item> items = new();
        public Point at;
        /// <summary>
        /// Dictionaries are left out of the text, so after reading, this still holds the entry from
        /// the initialiser.
        /// </summary>
        public Dictionary<string, string> map = new() { ["x"] = "y" };
        public readonly int fixedValue = 9;
        [NonSerialized] public int transientValue = 4;
        public int Property { get; set; } = 5;
        public GameObject? engineObject;
        public Sprite? sprite;
        public Color tint = new(1, 0, 0);
    }

    public class Wrapper<T>
    {
        public T[] array = Array.Empty<T>();
    }

    [Fact]
    public void Keys_follow_declaration_order_base_class_first_and_leave_out_what_is_not_a_plain_field()
    {
        // Missing from the expected text are the unmarked private field, the dictionary, the
        // readonly and NonSerialized fields, the property and the two engine references. The
        // struct and the colour are written as nested objects.
        Assert.Equal(
            """{"level":1,"secret":7,"name":"ball","nothing":"","speed":1.5,"on":true,"mood":5,"counts":[1,2],"items":[],"at":{"x":0,"y":0},"tint":{"R":1,"G":0,"B":0,"A":1}}""",
            JsonUtility.ToJson(new Record()));
    }

    [Fact]
    public void Pretty_print_breaks_lines_and_indents_by_four_spaces()
    {
        var r = new Wrapper<Item> { array = new[] { new Item { key = "option", value = "옵션" } } };
        // A raw literal takes the line endings of the source file, so they are normalised to the
        // plain newline that ToJson writes.
        Assert.Equal("""
            {
                "array": [
                    {
                        "key": "option",
                        "value": "옵션"
                    }
                ]
            }
            """.ReplaceLineEndings("\n"), JsonUtility.ToJson(r, prettyPrint: true));
        Assert.Equal("""{"array":[{"key":"option","value":"옵션"}]}""", JsonUtility.ToJson(r));
    }

    [Fact]
    public void Reading_takes_any_order_and_whitespace_keeps_absent_fields_and_skips_unknown_keys()
    {
        var r = JsonUtility.FromJson<Record>("""
            {  "unknown": {"deep": [1, 2]},
               "mood": 0, "secret": 11,
               "at": { "y": 2.5 },
               "name":"can" }
            """);
        Assert.Equal("can", r.name);
        Assert.Equal(Mood.Calm, r.mood);
        // 11 comes from the text and 3 is the unserialized field's own default, which reading must
        // not disturb.
        Assert.Equal(11 + 3, r.Peek());
        // Only y is given for the nested struct, so a partial object must be accepted there too.
        Assert.Equal(2.5f, r.at.y);
        // Absent keys: as the constructor made them.
        Assert.Equal(1, r.level);
        Assert.Equal(1.5f, r.speed);
        Assert.True(r.on);
        Assert.Equal(new[] { 1, 2 }, r.counts);
        Assert.Equal("y", r.map["x"]);
    }

    [Theory]
    [InlineData("""{"array":[0,1,2,3,4,5,6,7,8,9]}""", 10)]
    [InlineData("""{"array":[]}""", 0)]
    [InlineData("""{ "array": [5, 6] }""", 2)]
    public void Arrays_read_at_any_length(string json, int length)
    {
        var w = JsonUtility.FromJson<Wrapper<int>>(json);
        Assert.Equal(length, w.array.Length);
        // The one case starting at 5 expects 5, 6; the others expect each element to equal its
        // index.
        for (int i = 0; i < length; i++) Assert.Equal(json.Contains("[5") ? 5 + i : i, w.array[i]);
        // Stripping the spaces turns the input into the compact form, so writing must reproduce it
        // exactly.
        Assert.Equal(json.Replace(" ", ""), JsonUtility.ToJson(w));
    }

    [Fact]
    public void Lists_of_nested_records_round_trip()
    {
        // The nested braces add to the list the constructor made. The second item sets no value,
        // so its empty default has to come back.
        var r = new Record { items = { new Item { key = "a", value = "1" }, new Item { key = "b" } } };
        var back = JsonUtility.FromJson<Record>(JsonUtility.ToJson(r));
        Assert.Equal(new[] { "a", "b" }, back.items.Select(i => i.key));
        Assert.Equal("", back.items[1].value);
    }

    /// <summary>
    /// The cases cover blank or malformed text, a root that is not an object, and values of the
    /// wrong type. A fraction or 99999999999, which is beyond the int range, must not be rounded or
    /// wrapped into an int field, and an enum name is refused because enums are stored as numbers.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("{\"name\": \"unterminated}")]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("{\"name\": 5}")]
    [InlineData("{\"level\": \"high\"}")]
    [InlineData("{\"level\": 1.5}")]
    [InlineData("{\"level\": 99999999999}")]
    [InlineData("{\"on\": 1}")]
    [InlineData("{\"counts\": 3}")]
    [InlineData("{\"counts\": [1, \"two\"]}")]
    [InlineData("{\"at\": [1]}")]
    [InlineData("{\"mood\": \"Sleepy\"}")]
    public void Text_that_is_not_a_record_of_this_shape_throws_ArgumentException(string json)
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Record>(json));
    }

    [Fact]
    public void A_failed_overwrite_leaves_the_object_untouched()
    {
        var r = new Record { name = "keep" };
        // The valid name comes before the bad level, so a reader that assigned fields as it parsed
        // would already have changed it when the error came.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite("""{"name":"changed","level":"bad"}""", r));
        Assert.Equal("keep", r.name);

        JsonUtility.FromJsonOverwrite("""{"level":4}""", r);
        Assert.Equal(("keep", 4), (r.name, r.level));
    }

    [Fact]
    public void Only_records_serialize()
    {
        Assert.Equal("", JsonUtility.ToJson(null));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(5));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(new[] { 1, 2 }));
        // The text is a valid empty object, so it is the target type that is refused.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<int>("{}"));
    }

    public class SaveRecord
    {
        public int m_Gold;
        public string m_Language = "";
        public bool m_BGMSound;
        public int[] m_ClearStageInfo = new int[500];
    }

    [Fact]
    public void A_record_with_500_stage_entries_round_trips_exactly()
    {
        // A fixed seed keeps the data the same on each run; the upper bound is exclusive, so
        // entries are 0 to 3.
        var rng = new Random(3);
        var r = new SaveRecord { m_Gold = int.MaxValue, m_Language = "localization_ko.json", m_BGMSound = true };
        for (int i = 0; i < r.m_ClearStageInfo.Length; i++) r.m_ClearStageInfo[i] = rng.Next(0, 4);

        var text = JsonUtility.ToJson(r, prettyPrint: true);
        var back = JsonUtility.FromJson<SaveRecord>(text);

        Assert.Equal(r.m_ClearStageInfo, back.m_ClearStageInfo);
        Assert.Equal((r.m_Gold, r.m_Language, r.m_BGMSound), (back.m_Gold, back.m_Language, back.m_BGMSound));
        // Writing the copy again also catches differences in the text that the field comparisons
        // would not show.
        Assert.Equal(text, JsonUtility.ToJson(back, prettyPrint: true));
    }

    [Fact]
    public void Floats_round_trip_including_the_ones_JSON_has_no_number_for()
    {
        var w = new Wrapper<float> { array = new[] { 0.1f, -3.25e-7f, float.MaxValue, float.NaN, float.PositiveInfinity } };
        var back = JsonUtility.FromJson<Wrapper<float>>(JsonUtility.ToJson(w));
        // NaN passes because float.Equals treats it as equal to itself, unlike the == operator.
        Assert.Equal(w.array, back.array);
    }
}
