/*
 * Turns an object graph into compact JSON by appending to a StringBuilder that the caller
 * supplies. WriteValue picks the text form from the model's kind, not from the value's runtime
 * type; records and lists call back into it for their fields and elements with a depth one higher.
 * Null strings, lists, records and templates get an empty or default form, so no JSON null is
 * written. Numbers are formatted in stack buffers with the invariant culture, and strings go
 * through AppendString, which QuoteName shares.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace LotPilot.Engine;

/// <summary>Writes values as compact JSON following the record conventions of <see cref="JsonUtility"/>.</summary>
internal sealed class JsonWriter
{
    /// <summary>
    /// Depths 0 to 63 pass and 64 throws, so a cyclic graph ends in an ordinary exception rather
    /// than a stack overflow.
    /// </summary>
    internal const int MaxDepth = 64;

    /// <summary>
    /// Names with their colons, in the order in which WriteFloats takes its components.
    /// </summary>
    private static readonly string[] s_xyzw = ["\"x\":", "\"y\":", "\"z\":", "\"w\":"];
    private static readonly string[] s_rgba = ["\"r\":", "\"g\":", "\"b\":", "\"a\":"];

    private readonly StringBuilder _out;

    public JsonWriter(StringBuilder output) => _out = output;

    /// <summary>
    /// The extra 3 covers two quotes and the colon: speed, 5 characters, becomes "speed": with 8. A
    /// name that needs escapes makes the builder grow.
    /// </summary>
    public static string QuoteName(string name)
    {
        var sb = new StringBuilder(name.Length + 3);
        AppendString(sb, name);
        sb.Append(':');
        return sb.ToString();
    }

    /// <summary>
    /// The boxed type must match the kind exactly, since unboxing does not convert: a boxed int
    /// under the Int64 kind throws InvalidCastException. Null is accepted for strings, templates,
    /// lists and records, while the numeric, bool and enum kinds throw on it.
    /// </summary>
    public void WriteValue(JsonTypeModel model, object? value, int depth)
    {
        switch (model.Kind)
        {
            case JsonKind.Bool:
                _out.Append((bool)value! ? "true" : "false");
                break;
            case JsonKind.Enum:
                // NumberKind has to name the enum's underlying type; the output is the number, not
                // the member's name.
                WriteInteger(model.NumberKind, value!);
                break;
            case JsonKind.SByte or JsonKind.Byte or JsonKind.Int16 or JsonKind.UInt16 or JsonKind.Int32
                or JsonKind.UInt32 or JsonKind.Int64 or JsonKind.UInt64:
                WriteInteger(model.Kind, value!);
                break;
            case JsonKind.Single:
                WriteFloat((float)value!);
                break;
            case JsonKind.Double:
                WriteDouble((double)value!);
                break;
            case JsonKind.String:
                AppendString(_out, (string?)value ?? "");
                break;
            case JsonKind.Vector2:
                var v2 = (Vector2)value!;
                WriteFloats(s_xyzw, v2.X, v2.Y, 0, 0, 2);
                break;
            case JsonKind.Vector3:
                var v3 = (Vector3)value!;
                WriteFloats(s_xyzw, v3.X, v3.Y, v3.Z, 0, 3);
                break;
            case JsonKind.Vector4:
                var v4 = (Vector4)value!;
                WriteFloats(s_xyzw, v4.X, v4.Y, v4.Z, v4.W, 4);
                break;
            case JsonKind.Quaternion:
                var q = (Quaternion)value!;
                WriteFloats(s_xyzw, q.X, q.Y, q.Z, q.W, 4);
                break;
            case JsonKind.Color:
                var c = (Color)value!;
                WriteFloats(s_rgba, c.r, c.g, c.b, c.a, 4);
                break;
            case JsonKind.Template:
                _out.Append("{\"instanceID\":");
                // A template is written as a reference by id, without its contents; null gives 0.
                WriteInt64((value as Template)?.instanceID ?? 0);
                _out.Append('}');
                break;
            case JsonKind.Array or JsonKind.List:
                WriteList(model.Element!, (IList?)value, depth);
                break;
            case JsonKind.Record:
                // A null record is written as a fresh instance. If that instance again holds a
                // null field of its own type, the expansion goes on until WriteRecord's depth
                // check stops it.
                WriteRecord(model, value ?? model.CreateInstance(), depth);
                break;
            default:
                throw new ArgumentException($"{model.Type} cannot be written as JSON.");
        }
    }

    private void WriteRecord(JsonTypeModel model, object record, int depth)
    {
        // Outer levels have already appended their text when this throws, so the builder then
        // holds incomplete JSON.
        if (depth >= MaxDepth)
            throw new InvalidOperationException($"{model.Type} nests more than {MaxDepth} levels deep; does a record hold itself?");
        _out.Append('{');
        var fields = model.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0)
                _out.Append(',');
            var f = fields[i];
            // Prefix has to carry the quoted name and the colon, because nothing is added between
            // it and the value.
            _out.Append(f.Prefix);
            WriteValue(f.Model, f.Info.GetValue(record), depth + 1);
        }

        _out.Append('}');
    }

    /// <summary>
    /// A null list gives [] just like an empty one. Lists and records share one depth count, so a
    /// list inside a record uses two levels.
    /// </summary>
    private void WriteList(JsonTypeModel element, IList? list, int depth)
    {
        if (depth >= MaxDepth)
            throw new InvalidOperationException($"A list of {element.Type} nests more than {MaxDepth} levels deep.");
        _out.Append('[');
        if (list is not null)
        {
            // The common element types skip boxing each element.
            switch (list)
            {
                case int[] ints:
                    for (int i = 0; i < ints.Length; i++)
                    {
                        if (i > 0)
                            _out.Append(',');
                        WriteInt64(ints[i]);
                    }

                    break;
                case float[] floats:
                    for (int i = 0; i < floats.Length; i++)
                    {
                        if (i > 0)
                            _out.Append(',');
                        WriteFloat(floats[i]);
                    }

                    break;
                // List<int> and List<float> also land here, as they are not arrays; reading
                // through IList boxes their elements.
                default:
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (i > 0)
                            _out.Append(',');
                        WriteValue(element, list[i], depth + 1);
                    }

                    break;
            }
        }

        _out.Append(']');
    }

    /// <summary>
    /// Components beyond count are ignored, so callers pass 0 for them. With s_xyzw, 1, 2.5 and a
    /// count of 2, the result is {"x":1,"y":2.5}.
    /// </summary>
    private void WriteFloats(string[] names, float a, float b, float c, float d, int count)
    {
        _out.Append('{').Append(names[0]);
        WriteFloat(a);
        _out.Append(',').Append(names[1]);
        WriteFloat(b);
        if (count > 2)
        {
            _out.Append(',').Append(names[2]);
            WriteFloat(c);
        }

        if (count > 3)
        {
            _out.Append(',').Append(names[3]);
            WriteFloat(d);
        }

        _out.Append('}');
    }

    private void WriteInteger(JsonKind kind, object value)
    {
        // A boxed enum unboxes as its underlying type, so enums share this path.
        switch (kind)
        {
            case JsonKind.SByte: WriteInt64((sbyte)value); break;
            case JsonKind.Byte: WriteInt64((byte)value); break;
            case JsonKind.Int16: WriteInt64((short)value); break;
            case JsonKind.UInt16: WriteInt64((ushort)value); break;
            case JsonKind.Int32: WriteInt64((int)value); break;
            case JsonKind.UInt32: WriteInt64((uint)value); break;
            case JsonKind.Int64: WriteInt64((long)value); break;
            // ulong has its own path because a value above long.MaxValue would turn negative as a
            // long.
            default: WriteUInt64((ulong)value); break;
        }
    }

    private void WriteInt64(long value)
    {
        // The longest value, long.MinValue, takes 20 characters with its sign, so the buffer
        // always suffices and TryFormat's result can be ignored.
        Span<char> buffer = stackalloc char[24];
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        _out.Append(buffer[..n]);
    }

    private void WriteUInt64(ulong value)
    {
        Span<char> buffer = stackalloc char[24];
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        _out.Append(buffer[..n]);
    }

    /// <summary>The shortest text that reads back as the same float ("1", "0.1", "1E-07").</summary>
    private void WriteFloat(float value)
    {
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out int n, "R", CultureInfo.InvariantCulture);
        _out.Append(buffer[..n]);
    }

    /// <summary>
    /// Floats must not be widened into this path: 0.1f as a double prints as 0.10000000149011612.
    /// </summary>
    private void WriteDouble(double value)
    {
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out int n, "R", CultureInfo.InvariantCulture);
        _out.Append(buffer[..n]);
    }

    /// <summary>Appends a quoted JSON string: quotes, backslashes and control characters escaped, all else as-is.</summary>
    public static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        // run is the start of the text not yet copied, so plain stretches go out in one append.
        // For a"b the loop stops at i = 1, copies a, sets run to 2 and writes the escape; the
        // append after the loop copies b.
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= 0x20 && c != '"' && c != '\\')
                continue;
            sb.Append(s, run, i - run);
            run = i + 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    sb.Append("\\u00").Append(HexDigit(c >> 4)).Append(HexDigit(c & 0xF));
                    break;
            }
        }

        sb.Append(s, run, s.Length - run);
        sb.Append('"');

        static char HexDigit(int d) => (char)(d < 10 ? '0' + d : 'a' + d - 10);
    }
}
