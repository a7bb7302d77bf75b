/*
 * Fixes the text form JsonUtility writes for save records and how strictly it reads that text
 * back. Small record types cover the supported kinds of field, and the tests compare exact
 * strings, read values or the position a JsonParseException reports. Templates are the one kind
 * that depends on outside state: they are stored as an id and found again through a live Runtime.
 * Expected strings are literals, so a change in member order, number form or escaping breaks a
 * test, as it would change stored saves.
 */
using System.Globalization;
using System.Numerics;

namespace LotPilot.Engine.Tests.Persistence;

public class JsonUtilityTests
{
    /// <summary>
    /// The values leave a gap on purpose for the tests: Drive is third in the list but has the
    /// value 3, so the written number must be the enum's value and not its index, which would be 2.
    /// </summary>
    public enum Gear
    {
        Park = 0,
        Reverse = 1,
        Drive = 3,
    }

    public class Bay
    {
        public string name = "bay";
        public Vector3 size = new(2.5f, 0f, 5f);
    }

    /// <summary>
    /// A struct with its own constructor: new() gives grip 0.75 and wheels 2, while default(Axle)
    /// would give zeros. A reader that built the struct the second way would lose these values.
    /// </summary>
    public struct Axle
    {
        public float grip;
        public int wheels;

        public Axle()
        {
            grip = 0.75f;
            wheels = 2;
        }
    }

    /// <summary>
    /// Base class whose field must come first in the text, ahead of the fields of the derived
    /// record.
    /// </summary>
    public class Versioned
    {
        public int version = 2;
    }

    public class EveryKind : Versioned
    {
        public int coins = 5;
        public float timer = 12.5f;
        public bool unlocked = true;
        public string title = "\"Kapalı\" otopark\n\u0001İş";
        /// <summary>
        /// Null strings are written as empty ones, so null does not survive a round trip: it comes
        /// back as "".
        /// </summary>
        public string? note;
        public Gear gear = Gear.Drive;
        public Vector3 start = new(1f, 0f, -2.25f);
        public Quaternion heading = Quaternion.Identity;
        public Color paint = new(1f, 0.5f, 0.25f, 1f);
        /// <summary>
        /// A null array is written as [], the same as one with no items.
        /// </summary>
        public int[]? empty;
        public int[] stars = [1, 2, 3];
        public List<string> tags = ["a", "ğ"];
        public Bay bay = new() { name = "B1" };
        /// <summary>
        /// A null nested object is written as a freshly constructed Bay, with name "bay" and size
        /// 2.5, 0, 5, rather than as null.
        /// </summary>
        public Bay? spare;
        public Axle front = new() { grip = 1.25f };
        public List<Bay> bays = [new Bay()];
        public Template? vehicle;

        /// <summary>
        /// A property, not a field, so it must not appear in the text; EveryKindJson has no member
        /// for it.
        /// </summary>
        public int Ignored { get; set; } = 99;
    }

    /// <summary>
    /// The exact text for a default EveryKind whose vehicle is Hatchback(): base fields first, then
    /// the others in declared order, without spaces. The instanceID is compared as a literal, so a
    /// template of this name must get the same id in every run.
    /// </summary>
    private const string EveryKindJson =
        "{\"version\":2,\"coins\":5,\"timer\":12.5,\"unlocked\":true,"
        + "\"title\":\"\\\"Kapalı\\\" otopark\\n\\u0001İş\",\"note\":\"\",\"gear\":3,"
        + "\"start\":{\"x\":1,\"y\":0,\"z\":-2.25},\"heading\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},"
        + "\"paint\":{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":1},\"empty\":[],\"stars\":[1,2,3],\"tags\":[\"a\",\"ğ\"],"
        + "\"bay\":{\"name\":\"B1\",\"size\":{\"x\":2.5,\"y\":0,\"z\":5}},"
        + "\"spare\":{\"name\":\"bay\",\"size\":{\"x\":2.5,\"y\":0,\"z\":5}},"
        + "\"front\":{\"grip\":1.25,\"wheels\":2},"
        + "\"bays\":[{\"name\":\"bay\",\"size\":{\"x\":2.5,\"y\":0,\"z\":5}}],"
        + "\"vehicle\":{\"instanceID\":50211247}}";

    private static Template Hatchback() => new("Hatchback", () => new GameObject("Hatchback"));

    [Fact]
    public void Writes_every_kind_of_field_in_the_agreed_form()
    {
        var record = new EveryKind { vehicle = Hatchback() };

        Assert.Equal(EveryKindJson, JsonUtility.ToJson(record));
        // A record without a template still writes the member, with id 0.
        Assert.EndsWith(",\"vehicle\":{\"instanceID\":0}}", JsonUtility.ToJson(new EveryKind()));
    }

    [Fact]
    public void Reads_back_what_it_wrote_and_resolves_the_template_through_the_runtime()
    {
        using var runtime = new Runtime();
        // Registering makes the template findable by its id; the text holds nothing else to
        // identify it by.
        var template = runtime.Resources.Register("Vehicle/Hatchback", () => new GameObject("Hatchback"));
        var written = new EveryKind
        {
            coins = -7,
            timer = 1f / 3f,
            unlocked = false,
            gear = Gear.Reverse,
            start = new Vector3(0.1f, -0f, 1e-7f),
            stars = [],
            tags = [],
            spare = new Bay { name = "spare" },
            vehicle = template,
        };

        string json = JsonUtility.ToJson(written);
        var read = JsonUtility.FromJson<EveryKind>(json);

        // The records define no equality of their own, so the second text is compared with the
        // first; a value such as 1f / 3f that lost a digit on the way would show up here.
        Assert.Equal(json, JsonUtility.ToJson(read));
        Assert.Same(template, read.vehicle);
        Assert.Equal("", read.note);
        Assert.Equal("spare", read.spare!.name);
        Assert.Equal(Gear.Reverse, read.gear);

        // With the runtime gone the same id resolves to nothing, and reading gives null instead of
        // failing. The using declaration disposes the runtime again at the end of the test, so
        // Dispose must accept a second call.
        runtime.Dispose();
        Assert.Null(JsonUtility.FromJson<EveryKind>(json).vehicle);
    }

    [Fact]
    public void Ignores_unknown_members_and_keeps_constructor_values_for_missing_ones()
    {
        const string json = "{ \"coins\" : 1.0, \"unknown\": {\"deep\": [1, {\"x\": null}, \"s\", true, -2e-3]},"
            + " \"start\": {\"x\": 9}, \"bay\": {\"name\": \"C\\u0033\"}, \"front\": {\"wheels\": 1e1},"
            + " \"paint\": {\"a\": 0}, \"timer\": -0.5, \"vehicle\": null, \"nested\": {} }";

        var read = JsonUtility.FromJson<EveryKind>(json);

        Assert.Equal(1, read.coins);
        Assert.Equal(-0.5f, read.timer);
        // Nested values are filled in place too: only x changes from 1 to 9, while y and z keep
        // what the initializer of the record set.
        Assert.Equal(new Vector3(9f, 0f, -2.25f), read.start);
        Assert.Equal("C3", read.bay.name);
        Assert.Equal(new Vector3(2.5f, 0f, 5f), read.bay.size);
        Assert.Equal(10, read.front.wheels);
        // The value is 1.25 from the initializer of EveryKind and not 0.75 from Axle's
        // constructor, so the struct already in the field is updated, not replaced by a new one.
        Assert.Equal(1.25f, read.front.grip);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), read.paint);
        Assert.Equal(2, read.version);
        Assert.Equal([1, 2, 3], read.stars);
        Assert.Null(read.vehicle);
    }

    [Fact]
    public void Overwrite_replaces_only_the_members_in_the_text()
    {
        var record = new EveryKind { coins = 40, title = "kept" };

        JsonUtility.FromJsonOverwrite("{\"timer\":3,\"stars\":[7]}", record);

        // 40 comes from the existing record; a reader that started from a new EveryKind would give
        // 5.
        Assert.Equal(40, record.coins);
        Assert.Equal("kept", record.title);
        Assert.Equal(3f, record.timer);
        // An array is replaced as a whole: the result is [7], not the old [1, 2, 3] with its first
        // item changed.
        Assert.Equal([7], record.stars);
    }

    /// <summary>
    /// The rows mix broken JSON, such as a trailing comma or the number 01, with sound JSON of the
    /// wrong kind for its field, such as 1.5 for an int, and numbers out of range, such as
    /// 99999999999 for an int. Unknown members are skipped but still checked, and nothing may
    /// follow the root object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"coins\":}")]
    [InlineData("{\"coins\":1,}")]
    [InlineData("{coins:1}")]
    [InlineData("{'coins':1}")]
    [InlineData("{\"coins\" 1}")]
    [InlineData("{\"coins\":01}")]
    [InlineData("{\"coins\":1.5}")]
    [InlineData("{\"coins\":\"5\"}")]
    [InlineData("{\"coins\":99999999999}")]
    [InlineData("{\"coins\":null}")]
    [InlineData("{\"coins\":-}")]
    [InlineData("{\"timer\":.5}")]
    [InlineData("{\"timer\":1.}")]
    [InlineData("{\"timer\":1e}")]
    [InlineData("{\"timer\":+1}")]
    [InlineData("{\"timer\":1e999}")]
    [InlineData("{\"unlocked\":1}")]
    [InlineData("{\"title\":5}")]
    [InlineData("{\"title\":\"open}")]
    [InlineData("{\"title\":\"bad \\x escape\"}")]
    [InlineData("{\"title\":\"\\u12\"}")]
    [InlineData("{\"title\":\"raw \u0001 control\"}")]
    [InlineData("{\"gear\":\"Drive\"}")]
    [InlineData("{\"start\":[1,2,3]}")]
    [InlineData("{\"start\":{\"x\":\"1\"}}")]
    [InlineData("{\"bay\":\"B1\"}")]
    [InlineData("{\"stars\":{}}")]
    [InlineData("{\"stars\":[1,]}")]
    [InlineData("{\"stars\":[1 2]}")]
    [InlineData("{\"tags\":[1]}")]
    [InlineData("{\"vehicle\":5}")]
    [InlineData("{\"vehicle\":{\"instanceID\":\"x\"}}")]
    [InlineData("{\"front\":null}")]
    [InlineData("{\"unknown\":[1,2}")]
    [InlineData("{\"unknown\":tru}")]
    [InlineData("{} {}")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"coins\":1}]")]
    public void Malformed_or_misshapen_text_raises_a_parse_exception_with_its_position(string json)
    {
        var e = Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<EveryKind>(json));
        Console.WriteLine(e.Message);
        // The parser must raise the error itself, not wrap an exception from somewhere below.
        Assert.Null(e.InnerException);
        Assert.Contains("position", e.Message);
        // The upper bound is included, because text that ends too early fails at its end: for ""
        // the only allowed position is 0.
        Assert.InRange(e.Position, 0, json.Length);

        // Overwriting must be as strict as reading into a new object.
        Assert.Throws<JsonParseException>(() => JsonUtility.FromJsonOverwrite(json, new EveryKind()));
    }

    [Fact]
    public void Parse_failures_name_the_member_and_line()
    {
        var e = Assert.Throws<JsonParseException>(
            () => JsonUtility.FromJson<EveryKind>("{\n\"bays\":[{},{\"size\":{\"x\":true}}]}"));

        Assert.Contains("bays[1].size.x", e.Message);
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void Nesting_without_end_fails_cleanly_instead_of_overflowing_the_stack()
    {
        // The brackets balance, so depth is the only thing wrong with this text. A stack overflow
        // cannot be caught in .NET and would end the whole test process, which is why the reader
        // needs a limit, also for members it skips.
        string json = "{\"unknown\":" + new string('[', 10_000) + new string(']', 10_000) + "}";

        Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<EveryKind>(json));
    }

    public class Floats
    {
        public float f;
        public double d;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(236f / 255f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(1f)]
    public void Floats_round_trip_exactly_in_their_shortest_form(float value)
    {
        // Dividing by 7.0 is done in double, which usually gives more digits than a float can
        // hold, so d shows whether doubles are cut to float precision.
        string json = JsonUtility.ToJson(new Floats { f = value, d = value / 7.0 });

        Assert.Equal(
            $"{{\"f\":{value.ToString("R", CultureInfo.InvariantCulture)},\"d\":{(value / 7.0).ToString("R", CultureInfo.InvariantCulture)}}}",
            json);
        var read = JsonUtility.FromJson<Floats>(json);
        // Bits are compared because -0f equals 0f as a number; a lost sign would otherwise go
        // unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value / 7.0), BitConverter.DoubleToInt64Bits(read.d));
    }

    [Fact]
    public void Numbers_are_written_with_the_invariant_culture_whatever_the_players_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Turkish writes a decimal comma, so a number formatted with the current culture would
            // come out as -1,5 and break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.Equal("{\"f\":-1.5,\"d\":-2.25}", JsonUtility.ToJson(new Floats { f = -1.5f, d = -2.25 }));
            Assert.Equal(-1.5f, JsonUtility.FromJson<Floats>("{\"f\":-1.5}").f);
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests do not run with the
            // Turkish culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    public class Text
    {
        public string s = "";
    }

    // Stored texts must not change with the writer underneath: only quotes, backslashes and C0 controls are
    // escaped (short forms where JSON has them, else \u00xx in lower case); Turkish, symbols, DEL, C1
    // controls, separators and emoji stay as they are.
    [Theory]
    [InlineData("\u0000\u0007\u001f", "\\u0000\\u0007\\u001f")]
    [InlineData("\b\f\n\r\t\"\\", "\\b\\f\\n\\r\\t\\\"\\\\")]
    [InlineData("İıŞşĞğÜüÖöÇç", "İıŞşĞğÜüÖöÇç")]
    [InlineData("<a href='x'>&amp;</a> / + `", "<a href='x'>&amp;</a> / + `")]
    [InlineData("\u007f\u0085\u00a0\u00ad\u200b\u2028\u2029\ufeff\uffff", "\u007f\u0085\u00a0\u00ad\u200b\u2028\u2029\ufeff\uffff")]
    [InlineData("🚗 \U0010FFFF", "🚗 \U0010FFFF")]
    public void Strings_are_escaped_as_little_as_JSON_needs(string value, string written)
    {
        string json = JsonUtility.ToJson(new Text { s = value });

        Assert.Equal("{\"s\":\"" + written + "\"}", json);
        // The reader must also take the characters that are left unescaped, such as U+2028, and
        // give back the same string.
        Assert.Equal(value, JsonUtility.FromJson<Text>(json).s);
    }

    // Not JSON, but what the store has always held for a value that went wrong; it must keep reading.
    [Fact]
    public void Non_finite_numbers_are_written_and_read_as_dotnet_spells_them()
    {
        Assert.Equal("{\"f\":NaN,\"d\":-Infinity}", JsonUtility.ToJson(new Floats { f = float.NaN, d = double.NegativeInfinity }));
        Assert.Equal("{\"f\":Infinity,\"d\":NaN}", JsonUtility.ToJson(new Floats { f = float.PositiveInfinity, d = double.NaN }));
        Assert.Contains("\"heading\":{\"x\":NaN,\"y\":-Infinity,\"z\":1,\"w\":0}",
            JsonUtility.ToJson(new EveryKind { heading = new Quaternion(float.NaN, float.NegativeInfinity, 1f, 0f) }));

        var read = JsonUtility.FromJson<EveryKind>(
            "{\"timer\":-Infinity,\"start\":{\"x\":NaN,\"y\":Infinity},\"unknown\":[NaN,{\"v\":-Infinity}],\"coins\":4}");
        Assert.Equal(float.NegativeInfinity, read.timer);
        Assert.True(float.IsNaN(read.start.X));
        Assert.Equal(float.PositiveInfinity, read.start.Y);
        // coins comes last in the text, so its value shows that reading goes on correctly after
        // the bare words, including those inside an unknown member.
        Assert.Equal(4, read.coins);
        Assert.True(double.IsNaN(JsonUtility.FromJson<Floats>("{\"d\":NaN}").d));

        // Only the bare words: a quoted "NaN" is a string, and a whole number is never NaN.
        Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<Floats>("{\"f\":\"NaN\"}"));
        Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<EveryKind>("{\"coins\":NaN}"));
        // The spelling is case-sensitive: Nan is an error.
        Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<Floats>("{\"f\":Nan}"));
        Assert.Equal("NaN", JsonUtility.FromJson<Text>("{\"s\":\"NaN\"}").s);
        Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<Text>("{\"s\":NaN}"));
    }

    // The bare words are taken only where a value may stand; a failure after one still points into the text as given.
    [Theory]
    [InlineData("{NaN:1}", 1)]
    [InlineData("{\"f\":1,Infinity:2}", 7)]
    [InlineData("{\"f\":1NaN}", 6)]
    [InlineData("{\"f\":NaN,\"d\":Infinity,\"x\":[-Infinity,NaN],\"g\":x}", 46)]
    [InlineData("{\"s\":\"NaN \\\" Infinity\",\"f\":NaN NaN}", 31)]
    public void Non_finite_words_elsewhere_fail_where_they_stand(string json, int position)
    {
        var e = Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<Floats>(json));

        // Positions count characters from 0 in the given text. In {"f":1NaN} the digit stands at 5
        // and the failure is at 6, where the word begins; in the last row the NaN inside the
        // string is passed over and the second bare one, at 31, fails.
        Assert.Equal(position, e.Position);
    }

    // A string from the player's keyboard can hold half a surrogate pair; UTF-8 has no form for it, and the
    // save file has always turned it into U+FFFD. Writing must not fail over it.
    [Fact]
    public void A_lone_surrogate_is_written_as_the_replacement_character()
    {
        // Each half without its partner becomes one U+FFFD, while the car, a complete pair, stays
        // as it is.
        Assert.Equal("{\"s\":\"a\ufffdb\ufffd🚗\"}", JsonUtility.ToJson(new Text { s = "a\ud800b\udc00🚗" }));
        // Reading does not replace anything: an escaped lone half arrives in the string unchanged.
        Assert.Equal("a\ud800b", JsonUtility.FromJson<Text>("{\"s\":\"a\\ud800b\"}").s);
    }
}
