using System.Globalization;
using System.Numerics;
using System.Text;

namespace LotPilot.Engine;

/// <summary>
/// Reads JSON text into values following the record conventions of <see cref="JsonUtility"/>. Strict about
/// the JSON grammar, lenient about content: unknown members are skipped, missing ones keep what is there.
/// Every failure is a <see cref="JsonParseException"/> that says where and what.
/// </summary>
internal sealed class JsonReader
{
    private const int MaxDepth = JsonWriter.MaxDepth;

    private static readonly string[] s_xyzw = ["x", "y", "z", "w"];
    private static readonly string[] s_rgba = ["r", "g", "b", "a"];

    private readonly string _text;
    private readonly string?[] _pathNames = new string?[MaxDepth + 2];
    private readonly int[] _pathIndices = new int[MaxDepth + 2];
    private int _pos;
    private int _depth;
    private char[] _scratch = new char[64];

    public JsonReader(string text) => _text = text;

    public int Position => _pos;

    /// <summary>Reads the whole text as one value of the model's type.</summary>
    public object? ReadDocument(JsonTypeModel model, object? current)
    {
        SkipWhitespace();
        if (_pos >= _text.Length)
            throw Fail("the text is empty");
        var value = ReadValue(model, current);
        EndOfDocument();
        return value;
    }

    /// <summary>Reads the whole text into an existing record; a JSON null leaves it untouched.</summary>
    public void PopulateDocument(JsonTypeModel model, object target)
    {
        SkipWhitespace();
        if (_pos >= _text.Length)
            throw Fail("the text is empty");
        if (!TryLiteral("null"))
            PopulateRecord(model, target);
        EndOfDocument();
    }

    private void EndOfDocument()
    {
        SkipWhitespace();
        if (_pos < _text.Length)
            throw Fail("expected the end of the text");
    }

    private object? ReadValue(JsonTypeModel model, object? current)
    {
        SkipWhitespace();
        if (Peek() == 'n' && TryLiteral("null"))
        {
            if (model.AcceptsNull)
                return null;
            _pos -= 4;
            throw Fail($"expected {Describe(model)}");
        }

        switch (model.Kind)
        {
            case JsonKind.Bool:
                if (TryLiteral("true"))
                    return true;
                if (TryLiteral("false"))
                    return false;
                throw Fail("expected true or false");
            case JsonKind.SByte or JsonKind.Byte or JsonKind.Int16 or JsonKind.UInt16 or JsonKind.Int32
                or JsonKind.UInt32 or JsonKind.Int64 or JsonKind.UInt64:
                return ReadInteger(model.Kind);
            case JsonKind.Enum:
                return Enum.ToObject(model.Type, ReadInteger(model.NumberKind));
            case JsonKind.Single:
                return ReadSingle();
            case JsonKind.Double:
                return ReadDouble();
            case JsonKind.String:
                if (Peek() != '"')
                    throw Fail("expected a string");
                return ReadString();
            case JsonKind.Vector2 or JsonKind.Vector3 or JsonKind.Vector4 or JsonKind.Quaternion or JsonKind.Color:
                return ReadFloats(model.Kind, current);
            case JsonKind.Template:
                return ReadTemplate();
            case JsonKind.Array:
                return ReadArray(model);
            case JsonKind.List:
                return ReadList(model);
            case JsonKind.Record:
                var target = current ?? model.CreateInstance();
                PopulateRecord(model, target);
                return target;
            default:
                throw Fail($"{model.Type} cannot be read from JSON");
        }
    }

    private void PopulateRecord(JsonTypeModel model, object target)
    {
        SkipWhitespace();
        if (Peek() != '{')
            throw Fail($"expected an object for {model.Type.Name}");
        Enter();
        _pos++;
        SkipWhitespace();
        if (Peek() == '}')
        {
            _pos++;
            Leave();
            return;
        }

        var fields = model.Fields;
        int next = 0;
        while (true)
        {
            SkipWhitespace();
            var name = ReadMemberName();
            var field = FindField(fields, name, ref next);
            SkipWhitespace();
            Expect(':');
            if (field is null)
            {
                _pathNames[_depth] = null;
                SkipValue();
            }
            else
            {
                _pathNames[_depth] = field.Name;
                var current = field.Model.ReadsIntoCurrent ? field.Info.GetValue(target) : null;
                field.Info.SetValue(target, ReadValue(field.Model, current));
            }

            if (EndOfMembers('}'))
                break;
        }

        Leave();
    }

    /// <summary>Members usually come in field order, so the field after the last match is tried first.</summary>
    private static JsonField? FindField(JsonField[] fields, ReadOnlySpan<char> name, ref int next)
    {
        for (int n = 0; n < fields.Length; n++)
        {
            int i = (next + n) % fields.Length;
            if (name.SequenceEqual(fields[i].Name))
            {
                next = i + 1;
                return fields[i];
            }
        }

        return null;
    }

    private object ReadFloats(JsonKind kind, object? current)
    {
        // Members missing from the text keep the value in place (all zero for a new array element).
        Span<float> c = stackalloc float[4];
        switch (current)
        {
            case Vector2 v2: c[0] = v2.X; c[1] = v2.Y; break;
            case Vector3 v3: c[0] = v3.X; c[1] = v3.Y; c[2] = v3.Z; break;
            case Vector4 v4: c[0] = v4.X; c[1] = v4.Y; c[2] = v4.Z; c[3] = v4.W; break;
            case Quaternion q: c[0] = q.X; c[1] = q.Y; c[2] = q.Z; c[3] = q.W; break;
            case Color col: c[0] = col.r; c[1] = col.g; c[2] = col.b; c[3] = col.a; break;
        }

        int count = kind switch { JsonKind.Vector2 => 2, JsonKind.Vector3 => 3, _ => 4 };
        var names = kind == JsonKind.Color ? s_rgba : s_xyzw;
        if (Peek() != '{')
            throw Fail($"expected an object with members {string.Join(", ", names[..count])}");
        Enter();
        _pos++;
        SkipWhitespace();
        if (Peek() == '}')
        {
            _pos++;
        }
        else
        {
            while (true)
            {
                SkipWhitespace();
                var name = ReadMemberName();
                int index = name.Length == 1 ? (kind == JsonKind.Color ? "rgba" : "xyzw").IndexOf(name[0]) : -1;
                SkipWhitespace();
                Expect(':');
                if (index >= 0 && index < count)
                {
                    _pathNames[_depth] = names[index];
                    c[index] = ReadSingle();
                }
                else
                {
                    SkipValue();
                }

                if (EndOfMembers('}'))
                    break;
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

    private Template? ReadTemplate()
    {
        if (Peek() != '{')
            throw Fail("expected a template reference {\"instanceID\":N}");
        Enter();
        _pos++;
        int id = 0;
        SkipWhitespace();
        if (Peek() == '}')
        {
            _pos++;
        }
        else
        {
            while (true)
            {
                SkipWhitespace();
                bool isId = ReadMemberName().SequenceEqual("instanceID");
                SkipWhitespace();
                Expect(':');
                if (isId)
                {
                    _pathNames[_depth] = "instanceID";
                    SkipWhitespace();
                    id = (int)ReadInteger(JsonKind.Int32);
                }
                else
                {
                    SkipValue();
                }

                if (EndOfMembers('}'))
                    break;
            }
        }

        Leave();
        return id == 0 ? null : Runtime.Current?.Resources.FindById(id);
    }

    private Array ReadArray(JsonTypeModel model)
    {
        var element = model.Element!;
        var items = new List<object?>();
        ReadElements(element, items);
        var array = Array.CreateInstance(element.Type, items.Count);
        for (int i = 0; i < items.Count; i++)
            array.SetValue(items[i], i);
        return array;
    }

    private object ReadList(JsonTypeModel model)
    {
        var list = model.CreateList(4);
        ReadElements(model.Element!, list);
        return list;
    }

    private void ReadElements(JsonTypeModel element, System.Collections.IList into)
    {
        if (Peek() != '[')
            throw Fail("expected an array");
        Enter();
        _pos++;
        SkipWhitespace();
        if (Peek() == ']')
        {
            _pos++;
            Leave();
            return;
        }

        for (int i = 0; ; i++)
        {
            _pathNames[_depth] = null;
            _pathIndices[_depth] = i;
            var initial = element.Kind == JsonKind.Record ? element.CreateInstance() : null;
            into.Add(ReadValue(element, initial));
            if (EndOfMembers(']'))
                break;
        }

        Leave();
    }

    /// <summary>After a member or element: true at the closing bracket, false after a comma.</summary>
    private bool EndOfMembers(char close)
    {
        SkipWhitespace();
        char c = Peek();
        if (c == ',')
        {
            _pos++;
            _pathNames[_depth] = null;
            return false;
        }

        if (c == close)
        {
            _pos++;
            return true;
        }

        throw Fail($"expected ',' or '{close}'");
    }

    private void SkipValue()
    {
        SkipWhitespace();
        switch (Peek())
        {
            case '{':
                Enter();
                _pos++;
                SkipWhitespace();
                if (Peek() == '}')
                {
                    _pos++;
                }
                else
                {
                    _pathNames[_depth] = "(unknown)";
                    do
                    {
                        SkipWhitespace();
                        ReadMemberName();
                        SkipWhitespace();
                        Expect(':');
                        SkipValue();
                    }
                    while (!EndOfMembers('}'));
                }

                Leave();
                break;
            case '[':
                Enter();
                _pos++;
                SkipWhitespace();
                if (Peek() == ']')
                {
                    _pos++;
                }
                else
                {
                    _pathNames[_depth] = "(unknown)";
                    do
                    {
                        SkipValue();
                    }
                    while (!EndOfMembers(']'));
                }

                Leave();
                break;
            case '"':
                ReadMemberName();
                break;
            case 't':
                if (!TryLiteral("true"))
                    throw Fail("expected a value");
                break;
            case 'f':
                if (!TryLiteral("false"))
                    throw Fail("expected a value");
                break;
            case 'n':
                if (!TryLiteral("null"))
                    throw Fail("expected a value");
                break;
            default:
                if (!TryNonFinite(out _))
                    ScanNumber(out _);
                break;
        }
    }

    // ---- tokens --------------------------------------------------------------------------

    private object ReadInteger(JsonKind kind)
    {
        int start = _pos;
        var token = ScanNumber(out bool fractionOrExponent);
        Int128 value;
        if (!fractionOrExponent)
        {
            if (!Int128.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
                throw FailAt(start, "expected a whole number in range");
        }
        else
        {
            // 1.0 and 1e3 are whole numbers too; 1.5 is not.
            double d = double.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (d != Math.Floor(d) || Math.Abs(d) > 1e38)
                throw FailAt(start, "expected a whole number");
            value = (Int128)d;
        }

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
        return boxed ?? throw FailAt(start, $"the number {token} is out of range for {kind}");
    }

    private float ReadSingle()
    {
        SkipWhitespace();
        if (TryNonFinite(out double special))
            return (float)special;
        int start = _pos;
        var token = ScanNumber(out _);
        float f = float.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (float.IsInfinity(f))
            throw FailAt(start, $"the number {token} is out of range for a float");
        return f;
    }

    private double ReadDouble()
    {
        if (TryNonFinite(out double special))
            return special;
        int start = _pos;
        var token = ScanNumber(out _);
        double d = double.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (double.IsInfinity(d))
            throw FailAt(start, $"the number {token} is out of range for a double");
        return d;
    }

    /// <summary>NaN and the infinities are not JSON, but the writer emits them as .NET spells them; read them back.</summary>
    private bool TryNonFinite(out double value)
    {
        value = 0;
        if (TryLiteral("NaN"))
            value = double.NaN;
        else if (TryLiteral("Infinity"))
            value = double.PositiveInfinity;
        else if (TryLiteral("-Infinity"))
            value = double.NegativeInfinity;
        else
            return false;
        return true;
    }

    /// <summary>Scans a number by the JSON grammar: -? (0 | [1-9][0-9]*) (. [0-9]+)? ([eE] [+-]? [0-9]+)?</summary>
    private ReadOnlySpan<char> ScanNumber(out bool fractionOrExponent)
    {
        int start = _pos;
        fractionOrExponent = false;
        if (Peek() == '-')
            _pos++;
        char c = Peek();
        if (c == '0')
            _pos++;
        else if (c is >= '1' and <= '9')
            SkipDigits();
        else
            throw FailAt(start, "expected a number");

        if (Peek() == '.')
        {
            _pos++;
            if (!IsDigit(Peek()))
                throw Fail("expected a digit after the decimal point");
            SkipDigits();
            fractionOrExponent = true;
        }

        if (Peek() is 'e' or 'E')
        {
            _pos++;
            if (Peek() is '+' or '-')
                _pos++;
            if (!IsDigit(Peek()))
                throw Fail("expected a digit in the exponent");
            SkipDigits();
            fractionOrExponent = true;
        }

        return _text.AsSpan(start, _pos - start);
    }

    private void SkipDigits()
    {
        while (IsDigit(Peek()))
            _pos++;
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private string ReadString() => ReadStringSpan().ToString();

    private ReadOnlySpan<char> ReadMemberName()
    {
        if (Peek() != '"')
            throw Fail("expected a member name in double quotes");
        return ReadStringSpan();
    }

    /// <summary>Reads a quoted string at the position; the result is valid until the next string is read.</summary>
    private ReadOnlySpan<char> ReadStringSpan()
    {
        int start = ++_pos;
        while (_pos < _text.Length)
        {
            char c = _text[_pos];
            if (c == '"')
                return _text.AsSpan(start, _pos++ - start);
            if (c == '\\')
                return ReadEscapedString(start);
            if (c < 0x20)
                throw Fail("a control character must be escaped inside a string");
            _pos++;
        }

        throw FailAt(start - 1, "the string is not closed");
    }

    private ReadOnlySpan<char> ReadEscapedString(int start)
    {
        int length = _pos - start;
        EnsureScratch(length + 16);
        _text.AsSpan(start, length).CopyTo(_scratch);
        while (true)
        {
            if (_pos >= _text.Length)
                throw FailAt(start - 1, "the string is not closed");
            char c = _text[_pos];
            if (c == '"')
            {
                _pos++;
                return _scratch.AsSpan(0, length);
            }

            if (c < 0x20)
                throw Fail("a control character must be escaped inside a string");
            if (c == '\\')
            {
                if (_pos + 1 >= _text.Length)
                    throw FailAt(start - 1, "the string is not closed");
                char e = _text[_pos + 1];
                _pos += 2;
                c = e switch
                {
                    '"' => '"',
                    '\\' => '\\',
                    '/' => '/',
                    'b' => '\b',
                    'f' => '\f',
                    'n' => '\n',
                    'r' => '\r',
                    't' => '\t',
                    'u' => ReadHex4(),
                    _ => throw FailAt(_pos - 2, $"unknown escape \\{e}"),
                };
            }
            else
            {
                _pos++;
            }

            EnsureScratch(length + 1);
            _scratch[length++] = c;
        }
    }

    private char ReadHex4()
    {
        if (_pos + 4 > _text.Length
            || !ushort.TryParse(_text.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
            throw FailAt(_pos - 2, "expected four hexadecimal digits after \\u");
        _pos += 4;
        return (char)code;
    }

    private void EnsureScratch(int length)
    {
        if (length > _scratch.Length)
            Array.Resize(ref _scratch, Math.Max(length, _scratch.Length * 2));
    }

    private bool TryLiteral(string literal)
    {
        if (!_text.AsSpan(_pos).StartsWith(literal, StringComparison.Ordinal))
            return false;
        _pos += literal.Length;
        return true;
    }

    private void Expect(char c)
    {
        if (Peek() != c)
            throw Fail($"expected '{c}'");
        _pos++;
    }

    private char Peek() => _pos < _text.Length ? _text[_pos] : '\0';

    private void SkipWhitespace()
    {
        while (_pos < _text.Length && _text[_pos] is ' ' or '\t' or '\n' or '\r')
            _pos++;
    }

    private void Enter()
    {
        if (_depth >= MaxDepth)
            throw Fail($"the text nests more than {MaxDepth} levels deep");
        _depth++;
        _pathNames[_depth] = null;
        _pathIndices[_depth] = -1;
    }

    private void Leave() => _depth--;

    // ---- failures ------------------------------------------------------------------------

    private JsonParseException Fail(string message) => FailAt(_pos, message);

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
        int length = Math.Min(16, _text.Length - position);
        var s = _text.AsSpan(position, length).ToString().Replace("\n", "\\n").Replace("\r", "\\r");
        return length < _text.Length - position ? s + "…" : s;
    }

    private string Path()
    {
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
