using System.Buffers;
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace LotPilot.Engine;

/// <summary>
/// Writes values as compact JSON following the record conventions of <see cref="JsonUtility"/>, through
/// the platform's <see cref="Utf8JsonWriter"/>. One instance is reused per thread, so repeated writes do
/// not grow new buffers.
/// </summary>
internal sealed class JsonWriter
{
    /// <summary>
    /// Depths 0 to 63 pass and 64 throws, so a cyclic graph ends in an ordinary exception rather
    /// than a stack overflow.
    /// </summary>
    internal const int MaxDepth = 64;

    // A buffer that grew past this for one large text is let go rather than kept for the thread's life.
    private const int KeptBufferBytes = 1 << 17;

    private static readonly JsonEncodedText[] s_xyzw = [Name("x"), Name("y"), Name("z"), Name("w")];
    private static readonly JsonEncodedText[] s_rgba = [Name("r"), Name("g"), Name("b"), Name("a")];
    private static readonly JsonEncodedText s_instanceId = Name("instanceID");

    private static readonly JsonWriterOptions s_options = new()
    {
        Encoder = JsonTextEncoder.Instance,
        Indented = false,
        // The records' shape is known to be valid; the nesting limit is our own, below.
        SkipValidation = true,
    };

    [ThreadStatic]
    private static JsonWriter? t_cached;

    private ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _out;

    private JsonWriter() => _out = new Utf8JsonWriter(_buffer, s_options);

    /// <summary>A member name as the writer and the reader see it.</summary>
    public static JsonEncodedText Name(string name) => JsonEncodedText.Encode(name, JsonTextEncoder.Instance);

    /// <summary>The value as compact JSON text.</summary>
    public static string Write(JsonTypeModel model, object value)
    {
        // Taken while in use: a record's constructor that writes JSON itself gets a writer of its own.
        var writer = t_cached ?? new JsonWriter();
        t_cached = null;
        writer._buffer.ResetWrittenCount();
        writer._out.Reset(writer._buffer);
        writer.WriteValue(model, value, 0);
        writer._out.Flush();
        var text = Encoding.UTF8.GetString(writer._buffer.WrittenSpan);
        if (writer._buffer.Capacity > KeptBufferBytes)
            writer._buffer = new ArrayBufferWriter<byte>(1024);
        t_cached = writer;
        return text;
    }

    private void WriteValue(JsonTypeModel model, object? value, int depth)
    {
        switch (model.Kind)
        {
            case JsonKind.Bool:
                _out.WriteBooleanValue((bool)value!);
                break;
            case JsonKind.Enum:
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
                _out.WriteStringValue((string?)value ?? "");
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
                _out.WriteStartObject();
                _out.WriteNumber(s_instanceId, (value as Template)?.instanceID ?? 0);
                _out.WriteEndObject();
                break;
            case JsonKind.Array or JsonKind.List:
                WriteList(model.Element!, (IList?)value, depth);
                break;
            case JsonKind.Record:
                WriteRecord(model, value ?? model.CreateInstance(), depth);
                break;
            default:
                throw new ArgumentException($"{model.Type} cannot be written as JSON.");
        }
    }

    private void WriteRecord(JsonTypeModel model, object record, int depth)
    {
        if (depth >= MaxDepth)
            throw new InvalidOperationException($"{model.Type} nests more than {MaxDepth} levels deep; does a record hold itself?");
        _out.WriteStartObject();
        foreach (var f in model.Fields)
        {
            _out.WritePropertyName(f.EncodedName);
            WriteValue(f.Model, f.GetValue(record), depth + 1);
        }

        _out.WriteEndObject();
    }

    private void WriteList(JsonTypeModel element, IList? list, int depth)
    {
        if (depth >= MaxDepth)
            throw new InvalidOperationException($"A list of {element.Type} nests more than {MaxDepth} levels deep.");
        _out.WriteStartArray();
        // The common element types skip boxing each element.
        switch (list)
        {
            case null:
                break;
            case int[] ints:
                foreach (int i in ints)
                    _out.WriteNumberValue(i);
                break;
            case List<int> ints:
                foreach (int i in ints)
                    _out.WriteNumberValue(i);
                break;
            case float[] floats:
                foreach (float f in floats)
                    WriteFloat(f);
                break;
            default:
                for (int i = 0; i < list.Count; i++)
                    WriteValue(element, list[i], depth + 1);
                break;
        }

        _out.WriteEndArray();
    }

    private void WriteFloats(JsonEncodedText[] names, float a, float b, float c, float d, int count)
    {
        _out.WriteStartObject();
        _out.WritePropertyName(names[0]);
        WriteFloat(a);
        _out.WritePropertyName(names[1]);
        WriteFloat(b);
        if (count > 2)
        {
            _out.WritePropertyName(names[2]);
            WriteFloat(c);
        }

        if (count > 3)
        {
            _out.WritePropertyName(names[3]);
            WriteFloat(d);
        }

        _out.WriteEndObject();
    }

    private void WriteInteger(JsonKind kind, object value)
    {
        // A boxed enum unboxes as its underlying type, so enums share this path.
        switch (kind)
        {
            case JsonKind.SByte: _out.WriteNumberValue((sbyte)value); break;
            case JsonKind.Byte: _out.WriteNumberValue((byte)value); break;
            case JsonKind.Int16: _out.WriteNumberValue((short)value); break;
            case JsonKind.UInt16: _out.WriteNumberValue((ushort)value); break;
            case JsonKind.Int32: _out.WriteNumberValue((int)value); break;
            case JsonKind.UInt32: _out.WriteNumberValue((uint)value); break;
            case JsonKind.Int64: _out.WriteNumberValue((long)value); break;
            default: _out.WriteNumberValue((ulong)value); break;
        }
    }

    /// <summary>The shortest text that reads back as the same float ("1", "0.1", "1E-07").</summary>
    private void WriteFloat(float value)
    {
        if (float.IsFinite(value))
            _out.WriteNumberValue(value);
        else
            WriteNonFinite(value);
    }

    private void WriteDouble(double value)
    {
        if (double.IsFinite(value))
            _out.WriteNumberValue(value);
        else
            WriteNonFinite(value);
    }

    /// <summary>
    /// NaN and the infinities have no JSON form. Stores have always held them bare, as .NET spells them, and
    /// the reader takes them back, so a value that went wrong once does not make a whole save unreadable.
    /// </summary>
    private void WriteNonFinite(double value)
        => _out.WriteRawValue(double.IsNaN(value) ? "NaN"u8 : value > 0 ? "Infinity"u8 : "-Infinity"u8, skipInputValidation: true);
}
