using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace LotPilot.Engine;

internal enum JsonKind
{
    Unsupported,
    Bool,
    SByte,
    Byte,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    Single,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Template,
    Array,
    List,
    Record,
}

/// <summary>
/// What the serializer knows about one type, worked out once by reflection and cached: its kind, and for
/// a record its serialized fields in order; for an array or list its element.
/// </summary>
internal sealed class JsonTypeModel
{
    private static readonly ConcurrentDictionary<Type, JsonTypeModel> s_models = new();
    private static readonly object s_buildLock = new();

    private bool _hasDefaultConstructor;

    private JsonTypeModel(Type type) => Type = type;

    public Type Type { get; }
    public JsonKind Kind { get; private set; }

    /// <summary>For an enum, the kind of its underlying integer type.</summary>
    public JsonKind NumberKind { get; private set; }

    public JsonTypeModel? Element { get; private set; }
    public JsonField[] Fields { get; private set; } = [];
    public bool IsValueType => Type.IsValueType;

    /// <summary>True when reading needs the value already in place (records fill it, vectors keep unnamed members).</summary>
    public bool ReadsIntoCurrent => Kind is JsonKind.Record or JsonKind.Vector2 or JsonKind.Vector3 or JsonKind.Vector4
        or JsonKind.Quaternion or JsonKind.Color;

    /// <summary>True for the kinds that a JSON null may stand for.</summary>
    public bool AcceptsNull => Kind is JsonKind.String or JsonKind.Array or JsonKind.List or JsonKind.Template
        || (Kind == JsonKind.Record && !IsValueType);

    public static JsonTypeModel Get(Type type)
    {
        if (s_models.TryGetValue(type, out var model))
            return model;
        lock (s_buildLock)
        {
            // Records may refer to themselves; models under construction are found here and published together.
            var building = new Dictionary<Type, JsonTypeModel>();
            model = GetOrBuild(type, building);
            foreach (var (t, m) in building)
                s_models.TryAdd(t, m);
            return model;
        }
    }

    /// <summary>A fresh record as its constructor makes it (the parameterless one when it has one).</summary>
    public object CreateInstance()
    {
        if (IsValueType || _hasDefaultConstructor)
            return Activator.CreateInstance(Type, nonPublic: true)!;
        return RuntimeHelpers.GetUninitializedObject(Type);
    }

    public IList CreateList(int capacity) => (IList)Activator.CreateInstance(Type, capacity)!;

    private static JsonTypeModel GetOrBuild(Type type, Dictionary<Type, JsonTypeModel> building)
    {
        if (s_models.TryGetValue(type, out var model) || building.TryGetValue(type, out model))
            return model;
        model = new JsonTypeModel(type);
        building[type] = model;
        model.Kind = Classify(type, building, model);
        return model;
    }

    private static JsonKind Classify(Type type, Dictionary<Type, JsonTypeModel> building, JsonTypeModel model)
    {
        if (type.IsEnum)
        {
            model.NumberKind = PrimitiveKind(Enum.GetUnderlyingType(type));
            return JsonKind.Enum;
        }

        var primitive = PrimitiveKind(type);
        if (primitive != JsonKind.Unsupported)
            return primitive;
        if (type == typeof(Vector2))
            return JsonKind.Vector2;
        if (type == typeof(Vector3))
            return JsonKind.Vector3;
        if (type == typeof(Vector4))
            return JsonKind.Vector4;
        if (type == typeof(Quaternion))
            return JsonKind.Quaternion;
        if (type == typeof(Color))
            return JsonKind.Color;
        if (type == typeof(Template))
            return JsonKind.Template;

        if (type.IsSZArray)
        {
            model.Element = GetOrBuild(type.GetElementType()!, building);
            return model.Element.Kind == JsonKind.Unsupported ? JsonKind.Unsupported : JsonKind.Array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            model.Element = GetOrBuild(type.GetGenericArguments()[0], building);
            return model.Element.Kind == JsonKind.Unsupported ? JsonKind.Unsupported : JsonKind.List;
        }

        if (!IsRecordType(type))
            return JsonKind.Unsupported;

        model._hasDefaultConstructor = type.IsValueType
            || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
        model.Fields = CollectFields(type, building);
        return JsonKind.Record;
    }

    private static JsonKind PrimitiveKind(Type type) => Type.GetTypeCode(type) switch
    {
        _ when type.IsEnum => JsonKind.Unsupported,
        TypeCode.Boolean => JsonKind.Bool,
        TypeCode.SByte => JsonKind.SByte,
        TypeCode.Byte => JsonKind.Byte,
        TypeCode.Int16 => JsonKind.Int16,
        TypeCode.UInt16 => JsonKind.UInt16,
        TypeCode.Int32 => JsonKind.Int32,
        TypeCode.UInt32 => JsonKind.UInt32,
        TypeCode.Int64 => JsonKind.Int64,
        TypeCode.UInt64 => JsonKind.UInt64,
        TypeCode.Single => JsonKind.Single,
        TypeCode.Double => JsonKind.Double,
        TypeCode.String => JsonKind.String,
        _ => JsonKind.Unsupported,
    };

    /// <summary>
    /// A plain record is a concrete class or struct of our own: not a framework type (those hold their state
    /// in private fields), not a collection other than arrays and lists, not a delegate, not a scene object.
    /// Fields of any other type are left out of the text, and left alone when reading.
    /// </summary>
    private static bool IsRecordType(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef || type.IsGenericTypeDefinition
            || type.IsPrimitive || type.IsArray)
            return false;
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal)))
            return false;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type)
            || typeof(IEnumerable).IsAssignableFrom(type))
            return false;
        return type.IsClass || type.IsValueType;
    }

    private static JsonField[] CollectFields(Type type, Dictionary<Type, JsonTypeModel> building)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();

        var fields = new List<JsonField>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    continue;
                var fieldModel = GetOrBuild(f.FieldType, building);
                if (fieldModel.Kind == JsonKind.Unsupported)
                    continue;
                // A field hidden by a derived one of the same name gives way to it.
                fields.RemoveAll(x => x.Name == f.Name);
                fields.Add(new JsonField(f, fieldModel));
            }
        }

        return fields.ToArray();
    }
}

/// <summary>One serialized field of a record.</summary>
internal sealed class JsonField
{
    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;

    public JsonField(FieldInfo info, JsonTypeModel model)
    {
        Info = info;
        Model = model;
        Name = info.Name;
        EncodedName = JsonWriter.Name(info.Name);
        Utf8Name = Encoding.UTF8.GetBytes(info.Name);
        if (RuntimeFeature.IsDynamicCodeSupported)
        {
            _get = EmitGetter(info);
            _set = EmitSetter(info);
        }
        else
        {
            _get = info.GetValue;
            _set = info.SetValue;
        }
    }

    public FieldInfo Info { get; }
    public JsonTypeModel Model { get; }
    public string Name { get; }

    /// <summary>The name escaped once, ready for the writer.</summary>
    public JsonEncodedText EncodedName { get; }

    /// <summary>The name as UTF-8, to compare member names with as they are read.</summary>
    public byte[] Utf8Name { get; }

    /// <summary>The field's value in <paramref name="record"/> (a boxed struct is read in its box).</summary>
    public object? GetValue(object record) => _get(record);

    /// <summary>Sets the field; <paramref name="value"/> is of the field's own type, as the reader makes it.</summary>
    public void SetValue(object record, object? value) => _set(record, value);

    // Reflection's GetValue and SetValue cost tens of nanoseconds a call, and a catalogue makes thousands of
    // them; a small method made once per field does the same in a few.
    private static Func<object, object?> EmitGetter(FieldInfo info)
    {
        var method = new DynamicMethod("get_" + info.Name, typeof(object), [typeof(object)], info.DeclaringType!.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitTarget(il, info.DeclaringType);
        il.Emit(OpCodes.Ldfld, info);
        if (info.FieldType.IsValueType)
            il.Emit(OpCodes.Box, info.FieldType);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object?>>();
    }

    private static Action<object, object?> EmitSetter(FieldInfo info)
    {
        var method = new DynamicMethod("set_" + info.Name, null, [typeof(object), typeof(object)], info.DeclaringType!.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitTarget(il, info.DeclaringType);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Unbox_Any, info.FieldType);
        il.Emit(OpCodes.Stfld, info);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }

    /// <summary>A struct is changed inside its box, as reflection does, so the caller's boxed record sees it.</summary>
    private static void EmitTarget(ILGenerator il, Type declaringType)
        => il.Emit(declaringType.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, declaringType);
}
