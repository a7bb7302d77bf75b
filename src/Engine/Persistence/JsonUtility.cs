namespace LotPilot.Engine;

/// <summary>
/// Turns plain records (classes and structs with public fields) into compact JSON and back, parsed and
/// written by System.Text.Json's reader and writer: public instance fields in declaration order (base class first),
/// properties ignored; null strings written as "", null arrays and lists as [], null nested records as
/// fresh ones; enums as numbers; vectors and quaternions as {"x","y","z","w"}, colours as
/// {"r","g","b","a"}; floats in their shortest round-trip form; a template reference as
/// {"instanceID":N}, which resolves through the running runtime's resources when read. Reading ignores
/// unknown members and keeps the constructor's values for missing ones; any text that does not parse, or
/// does not fit the type, raises <see cref="JsonParseException"/> and nothing else.
/// </summary>
public static class JsonUtility
{
    /// <summary>The record as compact JSON; "" for null.</summary>
    public static string ToJson(object? obj)
    {
        if (obj is null)
            return "";
        var model = JsonTypeModel.Get(obj.GetType());
        if (model.Kind == JsonKind.Unsupported)
            throw new ArgumentException($"{obj.GetType()} cannot be written as JSON: it is not a plain record.", nameof(obj));

        return JsonWriter.Write(model, obj);
    }

    /// <summary>A new <typeparamref name="T"/> built by its constructor, then filled from <paramref name="json"/>.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    /// <summary>A new value of <paramref name="type"/> filled from <paramref name="json"/>; null for a JSON null.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (json is null)
            throw new JsonParseException("JSON: the text is null.", 0);
        using var reader = JsonReader.Over(json);
        try
        {
            var model = JsonTypeModel.Get(type);
            if (model.Kind == JsonKind.Unsupported)
                throw reader.FailAt(0, $"{type} cannot be read from JSON: it is not a plain record");
            var current = model.Kind == JsonKind.Record ? model.CreateInstance() : null;
            var value = reader.ReadDocument(model, current);
            if (value is null && type.IsValueType)
                throw reader.FailAt(0, $"null cannot be read as {type.Name}");
            return value;
        }
        catch (Exception e) when (e is not JsonParseException)
        {
            throw Wrap(reader, type, e);
        }
    }

    /// <summary>
    /// Fills an existing record from <paramref name="json"/>: members in the text replace field values, fields
    /// missing from the text keep theirs. A JSON null changes nothing.
    /// </summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        if (json is null)
            throw new JsonParseException("JSON: the text is null.", 0);
        var type = objectToOverwrite.GetType();
        using var reader = JsonReader.Over(json);
        try
        {
            var model = JsonTypeModel.Get(type);
            if (model.Kind != JsonKind.Record)
                throw reader.FailAt(0, $"{type} cannot be filled from JSON: it is not a plain record");
            reader.PopulateDocument(model, objectToOverwrite);
        }
        catch (Exception e) when (e is not JsonParseException)
        {
            throw Wrap(reader, type, e);
        }
    }

    // A constructor that throws or a reflection failure still reaches the caller as a parse failure,
    // so one catch is enough to survive any stored text.
    private static JsonParseException Wrap(JsonReader reader, Type type, Exception e)
        => new($"JSON: reading {type.Name} failed at position {reader.Position}: {e.Message}", reader.Position, e);
}

/// <summary>A JSON text that does not parse, or does not fit the type it is read into. The message says where.</summary>
public sealed class JsonParseException : Exception
{
    public JsonParseException(string message, int position, Exception? inner = null)
        : base(message, inner)
    {
        Position = position;
    }

    /// <summary>The character offset in the text where reading failed.</summary>
    public int Position { get; }
}
