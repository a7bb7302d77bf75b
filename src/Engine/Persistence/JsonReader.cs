/*
 * Turns one JSON text into a new value, or fills an existing record from it, by walking the
 * platform reader's tokens as a JsonTypeModel directs. Over comes first: it copies the text to
 * UTF-8 and quotes bare non-finite numbers; then ReadDocument or PopulateDocument runs, and
 * Dispose gives the buffer and the reader back. ReadValue picks the method for a kind, and records
 * and lists call it again for their parts. Each read method starts with the reader on the first
 * token of its value and leaves it on the last. Enter, Leave and the path arrays track the
 * nesting, so a failure can name the member and the character position in the caller's text.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace LotPilot.Engine;

/// <summary>
/// Reads JSON text into values following the record conventions of <see cref="JsonUtility"/>, on the
/// platform's <see cref="Utf8JsonReader"/>. Strict about the JSON grammar, lenient about content: unknown
/// members are skipped, missing ones keep what is there. Every failure is a <see cref="JsonParseException"/>
/// that says where and what. Holds a pooled copy of the text as UTF-8 until disposed.
/// </summary>
internal sealed class JsonReader : IDisposable
{
    /// <summary>
    /// Shared with the writer, so both keep to one nesting limit. It also sizes the path arrays and
    /// the scan's bracket stack, so changing it moves them together.
    /// </summary>
    private const int MaxDepth = JsonWriter.MaxDepth;

    /// <summary>
    /// MaxDepth is set here as well as checked in Enter because skipped members never go through
    /// Enter.
    /// </summary>
    private static readonly JsonReaderOptions s_options = new()
    {
        MaxDepth = MaxDepth,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>
    /// The strings serve messages and paths, the UTF-8 twins below serve the token comparison. All
    /// four arrays follow the component order ReadFloats uses for its slots, so an index found in
    /// one is valid in the others.
    /// </summary>
    private static readonly string[] s_xyzw = ["x", "y", "z", "w"];
    private static readonly string[] s_rgba = ["r", "g", "b", "a"];
    private static readonly byte[][] s_xyzwUtf8 = ["x"u8.ToArray(), "y"u8.ToArray(), "z"u8.ToArray(), "w"u8.ToArray()];
    private static readonly byte[][] s_rgbaUtf8 = ["r"u8.ToArray(), "g"u8.ToArray(), "b"u8.ToArray(), "a"u8.ToArray()];

    /// <summary>
    /// The caller's text, unchanged. Tokens come from the UTF-8 copy; this one is for positions,
    /// line counts and excerpts in failures.
    /// </summary>
    private string _text = "";
    /// <summary>
    /// Slot d describes nesting level d, from 1 to MaxDepth; slot 0 is not used. A level has a
    /// member name, or an element index of 0 or more, or neither (null and -1).
    /// </summary>
    private readonly string?[] _pathNames = new string?[MaxDepth + 2];
    private readonly int[] _pathIndices = new int[MaxDepth + 2];
    private byte[] _utf8 = [];
    /// <summary>
    /// How many bytes of the buffer are text; a rented array may be longer than asked for.
    /// </summary>
    private int _length;
    private int _depth;

    /// <summary>Where, in the UTF-8 copy, the bare NaN and infinities sit that were put in quotes for the platform reader.</summary>
    private int[] _nonFinite = [];

    /// <summary>The UTF-8 offset of the token being read, for failures.</summary>
    private int _at;

    /// <summary>
    /// The idle reader of this thread, or null when none is waiting. Being per thread, it needs no
    /// lock.
    /// </summary>
    [ThreadStatic]
    private static JsonReader? t_cached;

    private JsonReader()
    {
    }

    /// <summary>
    /// A reader over <paramref name="text"/>, reused per thread; dispose it to give it back. Taken while in
    /// use, so a record's constructor that reads JSON itself gets a reader of its own.
    /// </summary>
    public static JsonReader Over(string text)
    {
        var reader = t_cached ?? new JsonReader();
        // Emptying the slot marks the reader as taken; a nested call to Over on this thread then
        // makes a second one instead of overwriting this one's state.
        t_cached = null;
        reader._text = text;
        // A failed read leaves the depth where it stopped, so it has to be reset before reuse.
        reader._depth = 0;
        reader._at = 0;
        reader._nonFinite = [];
        // Sized for the worst case, so the encoding below cannot run out of room whatever
        // characters the text holds.
        reader._utf8 = ArrayPool<byte>.Shared.Rent(Math.Max(16, Encoding.UTF8.GetMaxByteCount(text.Length)));
        reader._length = Encoding.UTF8.GetBytes(text, reader._utf8);
        // Has to follow the encoding, as it scans the UTF-8 copy and may replace both the buffer
        // and its length.
        reader.QuoteNonFiniteNumbers();
        return reader;
    }

    /// <summary>The character offset in the text of the token being read.</summary>
    public int Position => CharPosition(_at);

    private ReadOnlySpan<byte> Utf8 => _utf8.AsSpan(0, _length);

    public void Dispose()
    {
        // The fields are emptied before the array goes back to the pool, so this reader keeps no
        // reference to memory that another renter may be writing to. The length check also keeps a
        // repeated call from returning an array twice.
        var buffer = _utf8;
        _utf8 = [];
        _length = 0;
        _text = "";
        if (buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(buffer);
        // Drops the references to names. The indices can stay, since Enter resets a level's slot
        // before it is used.
        Array.Clear(_pathNames);
        t_cached = this;
    }

    /// <summary>Reads the whole text as one value of the model's type.</summary>
    public object? ReadDocument(JsonTypeModel model, object? current)
    {
        var r = new Utf8JsonReader(Utf8, s_options);
        try
        {
            if (!r.Read())
                throw FailAt(_text.Length, "the text is empty");
            var value = ReadValue(ref r, model, current);
            EndOfDocument(ref r);
            return value;
        }
        catch (JsonException e)
        {
            // The depth is not unwound when reading fails, so the path in the message still points
            // to the place reached.
            throw PlatformFailure(e);
        }
    }

    /// <summary>Reads the whole text into an existing record; a JSON null leaves it untouched.</summary>
    public void PopulateDocument(JsonTypeModel model, object target)
    {
        var r = new Utf8JsonReader(Utf8, s_options);
        try
        {
            if (!r.Read())
                throw FailAt(_text.Length, "the text is empty");
            // Members are stored one by one as they are read, so a failure halfway leaves the
            // earlier ones already changed in the target.
            if (r.TokenType != JsonTokenType.Null)
                PopulateRecord(ref r, model, target);
            EndOfDocument(ref r);
        }
        catch (JsonException e)
        {
            throw PlatformFailure(e);
        }
    }

    private void EndOfDocument(ref Utf8JsonReader r)
    {
        // The platform reader itself refuses anything but white space after the value.
        if (r.Read())
            throw Fail(ref r, "expected the end of the text");
    }

    private object? ReadValue(ref Utf8JsonReader r, JsonTypeModel model, object? current)
    {
        // Feeds Position. The failures raised through Fail take their offset from the reader
        // itself.
        _at = (int)r.TokenStartIndex;
        if (r.TokenType == JsonTokenType.Null)
        {
            // Null is settled here for all kinds, so the branches below never see a null token as
            // the value itself.
            if (model.AcceptsNull)
                return null;
            throw Fail(ref r, $"expected {Describe(model)}");
        }

        switch (model.Kind)
        {
            case JsonKind.Bool:
                return r.TokenType switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw Fail(ref r, "expected true or false"),
                };
            case JsonKind.SByte or JsonKind.Byte or JsonKind.Int16 or JsonKind.UInt16 or JsonKind.Int32
                or JsonKind.UInt32 or JsonKind.Int64 or JsonKind.UInt64:
                return ReadInteger(ref r, model.Kind);
            case JsonKind.Enum:
                // The number is range-checked against the enum's NumberKind only; a value with no
                // named member is accepted.
                return Enum.ToObject(model.Type, ReadInteger(ref r, model.NumberKind));
            case JsonKind.Single:
                return ReadSingle(ref r);
            case JsonKind.Double:
                return ReadDouble(ref r);
            case JsonKind.String:
                // A bare NaN now looks like a string token, so it is refused here; otherwise it
                // would be read into a string member as text.
                if (r.TokenType != JsonTokenType.String || IsQuotedNonFinite(ref r))
                    throw Fail(ref r, "expected a string");
                return ReadString(ref r);
            case JsonKind.Vector2 or JsonKind.Vector3 or JsonKind.Vector4 or JsonKind.Quaternion or JsonKind.Color:
                return ReadFloats(ref r, model.Kind, current);
            case JsonKind.Template:
                return ReadTemplate(ref r);
            case JsonKind.Array:
                return ReadArray(ref r, model);
            case JsonKind.List:
                var list = model.CreateList(4);
                ReadElements(ref r, model.Element!, list);
                return list;
            case JsonKind.Record:
                // With a current record its members are overwritten in place and the same instance
                // is returned; only without one is a new instance made.
                var target = current ?? model.CreateInstance();
                PopulateRecord(ref r, model, target);
                return target;
            default:
                throw Fail(ref r, $"{model.Type} cannot be read from JSON");
        }
    }

    private void PopulateRecord(ref Utf8JsonReader r, JsonTypeModel model, object target)
    {
        if (r.TokenType != JsonTokenType.StartObject)
            throw Fail(ref r, $"expected an object for {model.Type.Name}");
        Enter(ref r);
        var fields = model.Fields;
        int next = 0;
        // Ends on the closing brace, the only other token that can follow a complete member. Text
        // cut short makes Read throw instead.
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            // The name must be matched before the next Read, which moves the reader on to the
            // value. A member that occurs twice is stored twice, so the last one wins.
            var field = FindField(ref r, fields, ref next);
            r.Read();
            if (field is null)
            {
                // Clears the name of the member before, so a grammar error inside the skipped
                // value is not blamed on it.
                _pathNames[_depth] = null;
                r.Skip();
            }
            else
            {
                _pathNames[_depth] = field.Name;
                // Kinds that read into the current value get it passed along, so that their
                // members missing from the text survive. The result is then stored back, as it may
                // be a new object or a boxed copy.
                var current = field.Model.ReadsIntoCurrent ? field.GetValue(target) : null;
                field.SetValue(target, ReadValue(ref r, field.Model, current));
            }
        }

        Leave();
    }

    /// <summary>Members usually come in field order, so the field after the last match is tried first.</summary>
    private static JsonField? FindField(ref Utf8JsonReader r, JsonField[] fields, ref int next)
    {
        // With fields a, b, c and a match on a, next is 1 and the search for b succeeds at the
        // first comparison. After c, next is 3 and the remainder wraps it to 0. With no fields the
        // loop does not run, so there is no division by zero.
        for (int n = 0; n < fields.Length; n++)
        {
            int i = (next + n) % fields.Length;
            if (r.ValueTextEquals(fields[i].Utf8Name))
            {
                next = i + 1;
                return fields[i];
            }
        }

        return null;
    }

    private object ReadFloats(ref Utf8JsonReader r, JsonKind kind, object? current)
    {
        // Members missing from the text keep the value in place (all zero for a new array element).
        Span<float> c = stackalloc float[4];
        // The starting components: a current Vector3 of (1, 2, 3) and the text {"y":5} give (1, 5,
        // 3).
        switch (current)
        {
            case Vector2 v2: c[0] = v2.X; c[1] = v2.Y; break;
            case Vector3 v3: c[0] = v3.X; c[1] = v3.Y; c[2] = v3.Z; break;
            case Vector4 v4: c[0] = v4.X; c[1] = v4.Y; c[2] = v4.Z; c[3] = v4.W; break;
            case Quaternion q: c[0] = q.X; c[1] = q.Y; c[2] = q.Z; c[3] = q.W; break;
            case Color col: c[0] = col.r; c[1] = col.g; c[2] = col.b; c[3] = col.a; break;
        }

        // Limits both the names accepted and those listed in the failure. A "z" in a Vector2 is
        // therefore skipped as an unknown member.
        int count = kind switch { JsonKind.Vector2 => 2, JsonKind.Vector3 => 3, _ => 4 };
        var names = kind == JsonKind.Color ? s_rgba : s_xyzw;
        var utf8Names = kind == JsonKind.Color ? s_rgbaUtf8 : s_xyzwUtf8;
        if (r.TokenType != JsonTokenType.StartObject)
            throw Fail(ref r, $"expected an object with members {string.Join(", ", names[..count])}");
        Enter(ref r);
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            int index = -1;
            for (int k = 0; k < count && index < 0; k++)
            {
                if (r.ValueTextEquals(utf8Names[k]))
                    index = k;
            }

            r.Read();
            if (index >= 0)
            {
                _pathNames[_depth] = names[index];
                // Called directly, not through ReadValue, so a null component fails as "expected a
                // number".
                c[index] = ReadSingle(ref r);
            }
            else
            {
                _pathNames[_depth] = null;
                r.Skip();
            }
        }

        Leave();
        return kind switch
        {
            JsonKind.Vector2 => new Vector2(c[0], c[1]),
            JsonKind.Vector3 => new Vector3(c[0], c[1], c[2]),
            JsonKind.Vector4 => new Vector4(c[0], c[1], c[2], c[3]),
            JsonKind.Quaternion => new Quaternion(c[0], c[1], c[2], c[3]),
            _ => new Color(c[0], c[1], c[2], c[3]),
        };
    }

    private Template? ReadTemplate(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartObject)
            throw Fail(ref r, "expected a template reference {\"instanceID\":N}");
        Enter(ref r);
        int id = 0;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isId = r.ValueTextEquals("instanceID"u8);
            r.Read();
            if (isId)
            {
                _pathNames[_depth] = "instanceID";
                // ReadInteger does not record the position, and this call bypasses ReadValue,
                // which normally does.
                _at = (int)r.TokenStartIndex;
                id = (int)ReadInteger(ref r, JsonKind.Int32);
            }
            else
            {
                _pathNames[_depth] = null;
                r.Skip();
            }
        }

        Leave();
        // Id 0, which is also the result when the member is missing, means no template. Without a
        // current runtime the reference reads as null too.
        return id == 0 ? null : Runtime.Current?.Resources.FindById(id);
    }

    private Array ReadArray(ref Utf8JsonReader r, JsonTypeModel model)
    {
        var element = model.Element!;
        // The length is unknown until the closing bracket, so the elements gather in a list before
        // the array is made to size.
        var items = new List<object?>();
        ReadElements(ref r, element, items);
        var array = Array.CreateInstance(element.Type, items.Count);
        // One copy that unboxes or casts every element, rather than a reflective store per element.
        ((System.Collections.ICollection)items).CopyTo(array, 0);
        return array;
    }

    private void ReadElements(ref Utf8JsonReader r, JsonTypeModel element, System.Collections.IList into)
    {
        if (r.TokenType != JsonTokenType.StartArray)
            throw Fail(ref r, "expected an array");
        Enter(ref r);
        for (int i = 0; r.Read() && r.TokenType != JsonTokenType.EndArray; i++)
        {
            _pathNames[_depth] = null;
            // Lets a failure inside an element name it by number, as in items[3].x.
            _pathIndices[_depth] = i;
            var initial = element.Kind == JsonKind.Record ? element.CreateInstance() : null;
            into.Add(ReadValue(ref r, element, initial));
        }

        Leave();
    }

    // ---- values --------------------------------------------------------------------------

    private object ReadInteger(ref Utf8JsonReader r, JsonKind kind)
    {
        if (r.TokenType != JsonTokenType.Number)
            throw Fail(ref r, "expected a whole number");
        var token = r.ValueSpan;
        // Int128 holds the full range of both long and ulong, so a single parsed value serves the
        // range checks of all the integer kinds.
        Int128 value;
        if (token.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
        {
            if (!Int128.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
                throw Fail(ref r, "expected a whole number in range");
        }
        else
        {
            // 1.0 and 1e3 are whole numbers too; 1.5 is not.
            double d = double.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
            // The 1e38 bound keeps the cast inside Int128, whose maximum is about 1.7e38. It also
            // catches 1e400, which parses as infinity and would pass the Floor test.
            if (d != Math.Floor(d) || Math.Abs(d) > 1e38)
                throw Fail(ref r, "expected a whole number");
            value = (Int128)d;
        }

        // Each arm boxes to the exact type of the kind. A failed range check falls through to null
        // and becomes the failure below: 300 for a Byte, or -1 for a UInt32.
        object? boxed = kind switch
        {
            JsonKind.SByte when value >= sbyte.MinValue && value <= sbyte.MaxValue => (sbyte)value,
            JsonKind.Byte when value >= byte.MinValue && value <= byte.MaxValue => (byte)value,
            JsonKind.Int16 when value >= short.MinValue && value <= short.MaxValue => (short)value,
            JsonKind.UInt16 when value >= ushort.MinValue && value <= ushort.MaxValue => (ushort)value,
            JsonKind.Int32 when value >= int.MinValue && value <= int.MaxValue => (int)value,
            JsonKind.UInt32 when value >= uint.MinValue && value <= uint.MaxValue => (uint)value,
            JsonKind.Int64 when value >= long.MinValue && value <= long.MaxValue => (long)value,
            JsonKind.UInt64 when value >= ulong.MinValue && value <= ulong.MaxValue => (ulong)value,
            _ => null,
        };
        return boxed ?? throw Fail(ref r, $"the number {Encoding.UTF8.GetString(token)} is out of range for {kind}");
    }

    private float ReadSingle(ref Utf8JsonReader r)
    {
        // Recorded here too, because ReadFloats calls this method for each component without
        // passing through ReadValue.
        _at = (int)r.TokenStartIndex;
        if (TryNonFinite(ref r, out double special))
            return (float)special;
        if (r.TokenType != JsonTokenType.Number)
            throw Fail(ref r, "expected a number");
        float f = float.Parse(r.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture);
        // The parser returns infinity for a number too large, such as 1e39, instead of throwing.
        // True infinities have already returned above, so one here means overflow.
        if (float.IsInfinity(f))
            throw Fail(ref r, $"the number {Encoding.UTF8.GetString(r.ValueSpan)} is out of range for a float");
        return f;
    }

    private double ReadDouble(ref Utf8JsonReader r)
    {
        if (TryNonFinite(ref r, out double special))
            return special;
        if (r.TokenType != JsonTokenType.Number)
            throw Fail(ref r, "expected a number");
        double d = double.Parse(r.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (double.IsInfinity(d))
            throw Fail(ref r, $"the number {Encoding.UTF8.GetString(r.ValueSpan)} is out of range for a double");
        return d;
    }

    private bool TryNonFinite(ref Utf8JsonReader r, out double value)
    {
        value = 0;
        if (r.TokenType != JsonTokenType.String || !IsQuotedNonFinite(ref r))
            return false;
        var word = r.ValueSpan;
        // Only three words are ever quoted by the scan, so once NaN is ruled out the first byte
        // decides the sign.
        value = word.SequenceEqual("NaN"u8) ? double.NaN : word[0] == '-' ? double.NegativeInfinity : double.PositiveInfinity;
        return true;
    }

    private static string ReadString(ref Utf8JsonReader r)
    {
        try
        {
            return r.GetString()!;
        }
        catch (InvalidOperationException) when (r.ValueIsEscaped)
        {
            // A \u escape of half a surrogate pair, which the platform refuses to turn into a string.
            return UnescapeKeepingLoneSurrogates(r.ValueSpan);
        }
    }

    /// <summary>Unescapes a string the platform reader has already checked, leaving lone surrogates as they are.</summary>
    private static string UnescapeKeepingLoneSurrogates(ReadOnlySpan<byte> escaped)
    {
        var sb = new StringBuilder(escaped.Length);
        while (escaped.Length > 0)
        {
            int backslash = escaped.IndexOf((byte)'\\');
            if (backslash < 0)
            {
                sb.Append(Encoding.UTF8.GetString(escaped));
                break;
            }

            sb.Append(Encoding.UTF8.GetString(escaped[..backslash]));
            // The grammar check guarantees a character after the backslash, and four hex digits
            // after a u, so these reads stay within the span.
            byte e = escaped[backslash + 1];
            if (e == 'u')
            {
                sb.Append((char)ushort.Parse(escaped.Slice(backslash + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                escaped = escaped[(backslash + 6)..];
                continue;
            }

            // The quote, the backslash and the slash stand for themselves and take the last arm.
            sb.Append(e switch
            {
                (byte)'b' => '\b',
                (byte)'f' => '\f',
                (byte)'n' => '\n',
                (byte)'r' => '\r',
                (byte)'t' => '\t',
                _ => (char)e,
            });
            escaped = escaped[(backslash + 2)..];
        }

        return sb.ToString();
    }

    // ---- NaN and the infinities ----------------------------------------------------------

    /// <summary>
    /// NaN and the infinities are not JSON, but the writer emits them bare as .NET spells them and stores
    /// hold them so. The platform reader would stop at them; in a value position they are put in quotes
    /// here, and only those quoted words read back as numbers. A quoted "NaN" in the text stays a string.
    /// </summary>
    private void QuoteNonFiniteNumbers()
    {
        var text = Utf8;
        // Most work is avoided for texts without these words; "-Infinity" is covered by the second
        // search.
        if (text.IndexOf("NaN"u8) < 0 && text.IndexOf("Infinity"u8) < 0)
            return;

        var found = new List<(int Offset, int Length)>();
        Span<bool> inArray = stackalloc bool[MaxDepth + 2];
        int depth = 0;
        // The last significant byte, with 0 for the start of the text and 'v' for the inside or
        // end of a bare token. It decides whether a value may begin here.
        byte previous = 0;
        for (int i = 0; i < text.Length; i++)
        {
            byte c = text[i];
            switch (c)
            {
                case (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r':
                    continue;
                case (byte)'"':
                    // Jumps to the closing quote, so brackets and words inside strings are not
                    // looked at. Skipping the byte after a backslash keeps \" from ending the
                    // string early.
                    for (i++; i < text.Length && text[i] != '"'; i++)
                    {
                        if (text[i] == '\\')
                            i++;
                    }

                    break;
                case (byte)'{' or (byte)'[':
                    // Deeper than this, the platform reader stops before reaching any of it.
                    if (depth > MaxDepth)
                        i = text.Length;
                    else
                        inArray[++depth] = c == '[';
                    break;
                case (byte)'}' or (byte)']':
                    // A stray closing bracket must not push the index below zero; the platform
                    // reader reports it later.
                    depth = Math.Max(0, depth - 1);
                    break;
                case (byte)':' or (byte)',':
                    break;
                default:
                    // After a comma a value follows only in an array; in an object a member name
                    // comes next. The bracket stack tells the two apart.
                    bool valuePosition = previous is 0 or (byte)':' or (byte)'['
                        || (previous == ',' && depth > 0 && inArray[depth]);
                    int length = !valuePosition ? 0
                        : text[i..].StartsWith("NaN"u8) ? 3
                        : text[i..].StartsWith("Infinity"u8) ? 8
                        : text[i..].StartsWith("-Infinity"u8) ? 9
                        : 0;
                    if (length > 0)
                    {
                        found.Add((i, length));
                        // Stops on the word's last byte, as the loop's own increment takes the
                        // next step.
                        i += length - 1;
                    }

                    c = (byte)'v';
                    break;
            }

            previous = c;
        }

        if (found.Count == 0)
            return;
        var quoted = ArrayPool<byte>.Shared.Rent(_length + 2 * found.Count);
        _nonFinite = new int[found.Count];
        int from = 0, to = 0;
        for (int k = 0; k < found.Count; k++)
        {
            var (offset, length) = found[k];
            text[from..offset].CopyTo(quoted.AsSpan(to));
            to += offset - from;
            // Records the offset of the opening quote in the new copy, which is where the reader
            // says the string token starts. [NaN,-Infinity] becomes ["NaN","-Infinity"] with
            // offsets 1 and 7, ascending as the binary search in IsQuotedNonFinite requires.
            _nonFinite[k] = to;
            quoted[to++] = (byte)'"';
            text.Slice(offset, length).CopyTo(quoted.AsSpan(to));
            to += length;
            quoted[to++] = (byte)'"';
            from = offset + length;
        }

        text[from..].CopyTo(quoted.AsSpan(to));
        to += text.Length - from;
        // The span named text still looks into the old buffer, so it may go back to the pool only
        // after the last copy.
        ArrayPool<byte>.Shared.Return(_utf8);
        _utf8 = quoted;
        _length = to;
    }

    private bool IsQuotedNonFinite(ref Utf8JsonReader r)
        => _nonFinite.Length > 0 && Array.BinarySearch(_nonFinite, (int)r.TokenStartIndex) >= 0;

    // ---- nesting -------------------------------------------------------------------------

    private void Enter(ref Utf8JsonReader r)
    {
        // Checked before the increment, so the depth stays at most MaxDepth and the path slots are
        // always in range.
        if (_depth >= MaxDepth)
            throw Fail(ref r, $"the text nests more than {MaxDepth} levels deep");
        _depth++;
        _pathNames[_depth] = null;
        _pathIndices[_depth] = -1;
    }

    /// <summary>
    /// Runs only when a level ends normally; a finally block here would wipe the path before
    /// PlatformFailure could use it.
    /// </summary>
    private void Leave() => _depth--;

    // ---- failures ------------------------------------------------------------------------

    /// <summary>The character offset in the text of a UTF-8 offset in the copy the reader reads.</summary>
    private int CharPosition(int utf8Offset)
    {
        utf8Offset = Math.Clamp(utf8Offset, 0, _length);
        int quotes = 0;
        foreach (int q in _nonFinite)
        {
            // Takes off the quotes that were added before the offset. In ["NaN",1] the 1 is at
            // offset 7; less two quotes that is 5, its place in [NaN,1]. An offset just after the
            // opening quote counts one.
            if (q < utf8Offset)
                quotes += q + 1 < utf8Offset ? 2 : 1;
        }

        return Math.Clamp(Encoding.UTF8.GetCharCount(_utf8.AsSpan(0, utf8Offset)) - quotes, 0, _text.Length);
    }

    private JsonParseException Fail(ref Utf8JsonReader r, string message) => FailAt(CharPosition((int)r.TokenStartIndex), message);

    /// <summary>A failure of the platform reader (the grammar, or nesting in skipped members) said our way.</summary>
    private JsonParseException PlatformFailure(JsonException e)
    {
        // The exception gives a zero-based line and a byte position within it, so the start of
        // that line is found first by counting line feeds in the UTF-8 copy.
        int lineStart = 0;
        for (long line = 0; line < (e.LineNumber ?? 0); line++)
        {
            int n = Utf8[lineStart..].IndexOf((byte)'\n');
            if (n < 0)
                break;
            lineStart += n + 1;
        }

        int offset = lineStart + (int)Math.Min(e.BytePositionInLine ?? 0, int.MaxValue - lineStart);
        string message = e.Message;
        // The platform appends its own line and byte numbers, which count in the quoted copy;
        // FailAt adds those of the caller's text.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
            message = message[..cut];
        // Advice meant for whoever configures the platform reader, not for someone reading a save's log.
        message = message.Replace(". Change the reader options", "", StringComparison.Ordinal);
        return FailAt(CharPosition(offset), message.TrimEnd('.', ' '));
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller. The position is in characters of
    /// the caller's text, while line and column count from 1.
    /// </summary>
    internal JsonParseException FailAt(int position, string message)
    {
        position = Math.Clamp(position, 0, _text.Length);
        string found = position >= _text.Length ? "the end of the text" : $"'{Excerpt(position)}'";
        string path = Path();
        string where = path.Length > 0 ? $" in {path}" : "";
        int line = 1, column = 1;
        for (int i = 0; i < position; i++)
        {
            if (_text[i] == '\n')
            {
                line++;
                column = 1;
            }
            else
            {
                column++;
            }
        }

        return new JsonParseException(
            $"JSON: {message}{where}, found {found} at position {position} (line {line}, column {column}).", position);
    }

    private string Excerpt(int position)
    {
        // Shows at most 16 characters, with line breaks escaped to keep the message on one line
        // and an ellipsis when more text follows.
        int length = Math.Min(16, _text.Length - position);
        var s = _text.AsSpan(position, length).ToString().Replace("\n", "\\n").Replace("\r", "\\r");
        return length < _text.Length - position ? s + "…" : s;
    }

    private string Path()
    {
        // Joins the levels from the outside in: "items", index 3 and "x" give items[3].x. A level
        // with neither name nor index adds nothing, and at the top level the path is empty.
        var sb = new StringBuilder();
        for (int d = 1; d <= _depth; d++)
        {
            if (_pathNames[d] is { } name)
            {
                if (sb.Length > 0)
                    sb.Append('.');
                sb.Append(name);
            }
            else if (_pathIndices[d] >= 0)
            {
                sb.Append('[').Append(_pathIndices[d]).Append(']');
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Words what was expected when ReadValue meets a null that the model does not accept.
    /// </summary>
    private static string Describe(JsonTypeModel model) => model.Kind switch
    {
        JsonKind.Bool => "true or false",
        JsonKind.Single or JsonKind.Double => "a number",
        JsonKind.Record => $"an object for {model.Type.Name}",
        JsonKind.Vector2 or JsonKind.Vector3 or JsonKind.Vector4 or JsonKind.Quaternion or JsonKind.Color => "an object",
        JsonKind.Enum => $"a number for {model.Type.Name}",
        _ => "a whole number",
    };
}
