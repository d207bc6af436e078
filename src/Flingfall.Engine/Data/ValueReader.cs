/*
 * Converts parsed JSON values into .NET objects of a type known only at run time. Read tests the
 * requested type case by case and hands over to a helper; arrays, lists and nested objects come
 * back to it through Element and ReadFieldsInto. Bad input surfaces as a ValueException, and the
 * levels it passes on its way out put their index or field name in front, so the message reads as
 * a path to the bad value. The reader keeps no results between calls: assets and templates come
 * from the engine, and objects of the same file from resolvePath.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Flingfall.Engine.Data;

/// <summary>Turns JSON values of content files into field values of the declared field types.</summary>
internal sealed class ValueReader(Engine engine, Func<string, GameObject?> resolvePath)
{
    /// <summary>
    /// The order of the tests matters: exact types come first, then references and collections,
    /// then registered assets, and building an object from its fields is the last resort.
    /// </summary>
    public object? Read(JsonElement e, Type t)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null) return e.ValueKind == JsonValueKind.Null ? null : Read(e, nullable);
        if (t == typeof(float)) return Single(e);
        if (t == typeof(double)) return Number(e);
        if (t == typeof(int)) return Integer(e);
        if (t == typeof(long)) return (long)Number(e);
        if (t == typeof(bool)) return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(e, "true or false") };
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.Null ? null : e.ValueKind == JsonValueKind.String ? e.GetString() : throw Bad(e, "a string");
        if (t.IsEnum) return ReadEnum(e, t);
        if (t == typeof(Vector2)) { var v = Floats(e, 2, 2); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { var v = Floats(e, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { var v = Floats(e, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Quaternion)) return ReadRotation(e);
        if (t == typeof(Color)) return ReadColor(e);
        if (t == typeof(object)) return ReadLoose(e);
        // Must come before the general class case, so that the field points at an existing object
        // instead of getting a new one built from JSON fields.
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadReference(e, t);
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw Bad(e, "an array");
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            // Arguments are evaluated left to right, so Element and SetValue both get the index
            // from before the increment.
            foreach (var item in e.EnumerateArray()) arr.SetValue(Element(item, et, i), i++);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array) throw Bad(e, "an array");
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(Element(item, et, i++));
            return list;
        }
        // Asked before the object case, so a type with a resolver is given by name. The look-up
        // climbs the base types, so a resolver registered for a base class serves its subclasses
        // too.
        var resolver = engine.Types.AssetResolver(t);
        if (resolver is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.String) throw Bad(e, $"the name of a {t.Name}");
            var name = e.GetString()!;
            return resolver(name) ?? throw new ValueException($"no {t.Name} named '{name}'");
        }
        if ((t.IsClass && FieldSchema.IsDeepCopied(t)) || (t.IsValueType && !t.IsPrimitive))
        {
            if (e.ValueKind == JsonValueKind.Null && t.IsClass) return null;
            if (e.ValueKind != JsonValueKind.Object) throw Bad(e, $"an object of {t.Name} fields");
            // A struct stays boxed in this object variable while its fields are set; unboxing it
            // first would send the writes to a copy. Fields the JSON leaves out keep what creation
            // gave them.
            var obj = Activator.CreateInstance(t, nonPublic: true)!;
            ReadFieldsInto(e, obj, skip: null);
            return obj;
        }
        throw new ValueException($"fields of type {t.Name} cannot be set from data");
    }

    /// <summary>
    /// Adds the position to a failure: a bad third entry in a float list field "points" ends up as
    /// "points: [2]: expected a finite number, ...".
    /// </summary>
    object? Element(JsonElement item, Type et, int index)
    {
        try { return Read(item, et); }
        catch (ValueException ve) { throw new ValueException($"[{index}]: {ve.Message}"); }
    }

    /// <summary>Sets the object's data fields from the JSON object's properties; unknown names are errors.</summary>
    public void ReadFieldsInto(JsonElement obj, object target, ISet<string>? skip, Action<string, string>? report = null)
    {
        // The schema follows the target's run-time type, so fields of a subclass are found even if
        // the caller holds a base reference.
        var schema = FieldSchema.For(target.GetType());
        foreach (var p in obj.EnumerateObject())
        {
            if (skip is not null && skip.Contains(p.Name)) continue;
            try
            {
                var f = schema.Find(p.Name) ?? throw new ValueException($"{target.GetType().Name} has no field '{p.Name}'");
                // The value is read in full before the field is set, so a failed read leaves that
                // field as it was. If a name appears twice, the later value wins.
                f.SetValue(target, Read(p.Value, f.FieldType));
            }
            catch (Exception ex) when (ex is ValueException or InvalidOperationException or FormatException or OverflowException)
            {
                // a value of a kind nobody foresaw is a fault of the file like any other, never a crash
                if (report is null) throw new ValueException($"{p.Name}: {ex.Message}");
                // With a report callback the loop goes on to the next property, so one pass can
                // collect several faults. Without one, the first fault ends the read, and fields
                // set before it stay set.
                report(p.Name, ex.Message);
            }
        }
    }

    /// <summary>A value of no declared type (a bound call's argument): whole number, number, string, true/false or null.</summary>
    static object? ReadLoose(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.TryGetInt32(out var i) ? i : (float)e.GetDouble(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        _ => throw Bad(e, "a number, a string, true/false or null"),
    };

    /// <summary>A finite number: 1e999 reads as infinity, which no field can mean.</summary>
    static double Number(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Bad(e, "a finite number");

    /// <summary>
    /// The range is checked before the cast: 1e39 is a finite double but would turn into infinity
    /// as a float.
    /// </summary>
    static float Single(JsonElement e)
    {
        double d = Number(e);
        return Math.Abs(d) <= float.MaxValue ? (float)d : throw Bad(e, "a number within the float range");
    }

    static int Integer(JsonElement e)
    {
        // TryGetInt32 refuses fractions and overflow alike, so 2.5 and 3000000000 both end in the
        // error below.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) return i;
        throw Bad(e, "a whole number");
    }

    static object ReadEnum(JsonElement e, Type t)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) return Enum.ToObject(t, i);
        // TryParse also accepts digits inside a string, such as "99", and returns a value no
        // member has; IsDefined turns that away.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: false, out var v) && Enum.IsDefined(t, v!)) return v!;
        throw new ValueException($"'{e}' is not one of {string.Join(", ", Enum.GetNames(t))}");
    }

    public static float[] Floats(JsonElement e, int min, int max)
    {
        // Shorthand for uniform vectors: 2 becomes (2, 2, 2). Rotations and colours ask for 3 to 4
        // numbers, so a lone number is still an error for them.
        if (e.ValueKind == JsonValueKind.Number && min == max && min == 3) { var f = (float)e.GetDouble(); return new[] { f, f, f }; }
        if (e.ValueKind != JsonValueKind.Array) throw Bad(e, $"an array of {min}" + (max > min ? $" to {max}" : "") + " numbers");
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Bad(e, $"an array of {min}" + (max > min ? $" to {max}" : "") + " numbers");
        var a = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray()) a[i++] = Single(x);
        return a;
    }

    /// <summary>Three numbers are Euler angles in degrees; four are a quaternion (x, y, z, w).</summary>
    public static Quaternion ReadRotation(JsonElement e)
    {
        var v = Floats(e, 3, 4);
        // Normalizing lets a file hold rounded or unscaled numbers: 0, 0, 1, 1 becomes about 0, 0,
        // 0.707, 0.707.
        return v.Length == 3 ? MathUtil.Euler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
    }

    public static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var c) ? c : throw new ValueException($"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        var v = Floats(e, 3, 4);
        // Three numbers give an opaque colour, since alpha falls back to 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// Finds the game object first, by path or template name, then picks the part of it that the
    /// field type asks for. If both properties are present, "ref" wins.
    /// </summary>
    object? ReadReference(JsonElement e, Type t)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw Bad(e, "{\"ref\": \"Path/To/Object\"} or {\"template\": \"Name\"}");
        GameObject? go;
        if (e.TryGetProperty("ref", out var r))
        {
            if (r.ValueKind != JsonValueKind.String) throw Bad(r, "the path of an object of this file");
            var path = r.GetString()!;
            // The objects of the file must be findable by path before their fields are read, or a
            // valid reference fails here.
            go = resolvePath(path) ?? throw new ValueException($"no object at path '{path}' in this file");
        }
        else if (e.TryGetProperty("template", out var tp))
        {
            if (tp.ValueKind != JsonValueKind.String) throw Bad(tp, "the name of a template");
            var name = tp.GetString()!;
            go = engine.Templates.Get(name);
        }
        else throw Bad(e, "{\"ref\": ...} or {\"template\": ...}");
        if (t == typeof(GameObject) || t == typeof(EngineObject)) return go;
        if (t == typeof(Transform)) return go.Transform;
        // Takes the first component that fits, subclasses included, so with two of a kind the
        // order in the list decides.
        foreach (var c in go.components) if (t.IsInstanceOfType(c)) return c;
        throw new ValueException($"object '{go.Name}' has no {t.Name}");
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "throw Bad(...)" inside
    /// expressions. The quoted JSON is cut to 40 characters to keep a large array from swamping the
    /// message.
    /// </summary>
    static ValueException Bad(JsonElement e, string expected)
    {
        var text = e.ToString();
        if (text.Length > 40) text = text[..40] + "...";
        return new ValueException($"expected {expected}, found {e.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture)} '{text}'");
    }
}
