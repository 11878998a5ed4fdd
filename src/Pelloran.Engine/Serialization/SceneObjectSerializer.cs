/*
 * Converts between JSON nodes and object hierarchies. Reading takes two passes: ReadObjects builds
 * each tree depth first through ReadObject, ReadObjectBody and ReadFields, which set plain values
 * and assets at once but queue object references in one shared list; the queue is resolved by path
 * when all roots exist. Writing walks a hierarchy and leaves out header values that equal the
 * defaults. Both directions pick members through SerializableMembers and convert values with
 * Options, so a format change has to be made on both sides. Guard and Bad tie errors to a place in
 * the source.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Pelloran.Engine;

/// <summary>
/// Reads and writes hierarchies of scene objects as JSON nodes (the body of scene and template files).
/// Read objects are detached; the caller places them in a scene or keeps them as a template.
/// </summary>
public static class SceneObjectSerializer
{
    /// <summary>
    /// Used for reading and writing alike, so vectors, colours and enums keep one form in files.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        // IncludeFields matters for member values that are structs or classes with public fields;
        // the serializer otherwise skips those fields.
        var o = new JsonSerializerOptions { IncludeFields = true, WriteIndented = true };
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new ColorConverter());
        o.Converters.Add(new JsonStringEnumConverter());
        return o;
    }

    /// <summary>
    /// A "$ref" waiting for the second pass. It cannot be resolved when met, because its path may
    /// name an object later in the file.
    /// </summary>
    private sealed class PendingRef
    {
        public required Component Owner;
        public required MemberInfo Member;
        public required string Path;
        /// <summary>
        /// The member's declared type, which decides whether the object itself or one of its
        /// components is stored.
        /// </summary>
        public required Type Expected;
    }

    /// <summary>Builds detached objects from an array of object nodes; damaged data raises <see cref="DataFileException"/>.</summary>
    public static List<SceneObject> ReadObjects(JsonArray nodes, IAssetResolver? assets, string source)
    {
        var refs = new List<PendingRef>();
        var roots = new List<SceneObject>();
        // One bad entry stops the whole read; a number as the second entry is reported at
        // objects[1].
        for (int i = 0; i < nodes.Count; i++)
            roots.Add(ReadObject(nodes[i] as JsonObject ?? throw Bad(source, $"objects[{i}]", "an object entry is not a JSON object"), assets, source, refs, ""));
        // Runs after all plain fields are set, so reference setters come last whatever their
        // position in the file.
        foreach (var r in refs)
        {
            var at = $"'{r.Owner.SceneObject.Transform.GetPath()}' {r.Owner.GetType().Name}.{r.Member.Name}";
            var target = ResolvePath(roots, r.Path) ?? throw Bad(source, at, $"reference '{r.Path}' names no object");
            // The file names just an object, so for a component member the component is looked up
            // on it by the member's type.
            object? value = r.Expected == typeof(SceneObject) ? target : Guard(source, at, () => target.GetComponent(r.Expected));
            if (value == null) throw Bad(source, at, $"object '{r.Path}' has no {r.Expected.Name}");
            // Guard takes a function with a result, hence the unused 0.
            Guard(source, at, () => { SetMember(r.Owner, r.Member, value); return 0; });
        }
        return roots;
    }

    /// <summary>
    /// Runs one step of reading; what the libraries and setters raise for data they cannot take
    /// becomes a <see cref="DataFileException"/> at <paramref name="place"/>.
    /// </summary>
    internal static T Guard<T>(string source, string place, Func<T> step)
    {
        // A DataFileException passes through untouched, so in nested guards the innermost place
        // survives: a fault in 'A/B' is not relabelled as 'A'. Exceptions that IsDataFault rejects
        // also pass.
        try { return step(); }
        catch (Exception e) when (e is not DataFileException && DataFileException.IsDataFault(e))
        {
            // Reflection wraps what a property setter throws in TargetInvocationException;
            // unwrapping it puts the setter's own message in the report.
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            throw new DataFileException(source, place, inner.Message, inner);
        }
    }

    /// <summary>
    /// Splits at the first slash only: "Menu/Panel/Ok" looks for the root "Menu", then hands
    /// "Panel/Ok" to Transform.Find. Where roots share a name, the first is taken. Null means no
    /// match, and the caller reports it.
    /// </summary>
    private static SceneObject? ResolvePath(List<SceneObject> roots, string path)
    {
        var parts = path.Split('/', 2);
        var root = roots.FirstOrDefault(r => r.Name == parts[0]);
        if (root == null) return null;
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.SceneObject;
    }

    private static SceneObject ReadObject(JsonObject node, IAssetResolver? assets, string source, List<PendingRef> refs, string parentPath)
    {
        // The name is read before anything else because error places are built from it. Even this
        // lookup is guarded, since indexing a JsonObject can throw, for instance on duplicate
        // keys. A name that is not a string counts as missing.
        var name = Guard(source, parentPath.Length == 0 ? "objects" : $"'{parentPath}'", () => Text(node["name"]))
            ?? throw Bad(source, parentPath.Length == 0 ? "objects" : $"'{parentPath}'", "an object has no \"name\"");
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // Covers the whole body, so conversion calls there need no guard of their own; children
        // recurse through here and get their own, longer place.
        return Guard(source, $"'{path}'", () => ReadObjectBody(node, name, path, assets, source, refs));
    }

    private static SceneObject ReadObjectBody(JsonObject node, string name, string path, IAssetResolver? assets, string source, List<PendingRef> refs)
    {
        var at = $"'{path}'";
        var rectNode = node["rectTransform"] as JsonObject;
        // The presence of a "rectTransform" object, even an empty one, is passed at creation; the
        // rect values below are applied only if the transform really is a RectTransform.
        var obj = SceneObject.CreateDetached(name, rectNode != null);
        // The indexer gives null for an absent key and for a JSON null, so either keeps the value
        // the new object already has. The same holds for the keys below.
        if (node["active"] is JsonNode a) obj.SetActiveSelfSilently(a.GetValue<bool>());
        if (node["tag"] is JsonNode tag) obj.Tag = tag.GetValue<string>();
        if (node["layer"] is JsonNode layer) obj.Layer = layer.GetValue<int>();
        var t = obj.Transform;
        if (node["position"] is JsonNode p) t.LocalPosition = p.Deserialize<Vector3>(Options);
        if (node["rotation"] is JsonNode r) t.LocalEulerAngles = r.Deserialize<Vector3>(Options);
        if (node["scale"] is JsonNode s) t.LocalScale = s.Deserialize<Vector3>(Options);
        if (rectNode != null && t is RectTransform rt)
        {
            if (rectNode["anchorMin"] is JsonNode amin) rt.AnchorMin = amin.Deserialize<Vector2>(Options);
            if (rectNode["anchorMax"] is JsonNode amax) rt.AnchorMax = amax.Deserialize<Vector2>(Options);
            if (rectNode["pivot"] is JsonNode pv) rt.Pivot = pv.Deserialize<Vector2>(Options);
            if (rectNode["anchoredPosition"] is JsonNode ap) rt.AnchoredPosition = ap.Deserialize<Vector2>(Options);
            if (rectNode["sizeDelta"] is JsonNode sd) rt.SizeDelta = sd.Deserialize<Vector2>(Options);
        }
        if (node["components"] is JsonArray comps)
        {
            foreach (var cn in comps)
            {
                if (cn is not JsonObject co) throw Bad(source, at, $"a component of '{name}' is not a JSON object");
                var typeName = Text(co["type"]) ?? throw Bad(source, at, $"a component of '{name}' has no \"type\"");
                // Looks in the current world's names first, then the process's, so the type must
                // be registered before the file is read.
                var type = ComponentRegistry.Resolve(typeName) ?? throw Bad(source, at, $"unknown component type '{typeName}' on '{name}'");
                var c = (Component)(Activator.CreateInstance(type) ?? throw Bad(source, at, $"cannot create {typeName}"));
                // Enabled is set before the component joins the object, and fields after, so field
                // setters run on a component that is already attached.
                if (co["enabled"] is JsonNode en) c.Enabled = en.GetValue<bool>();
                obj.AddComponent(c);
                if (co["fields"] is JsonObject fields) ReadFields(c, fields, assets, source, refs, $"{at} {type.Name}");
            }
        }
        if (node["children"] is JsonArray children)
        {
            foreach (var cn in children)
            {
                // The path so far goes down with the child, which extends it: 'A' with child 'B'
                // gives 'A/B'.
                var child = ReadObject(cn as JsonObject ?? throw Bad(source, at, $"a child of '{name}' is not a JSON object"), assets, source, refs, path);
                child.Transform.SetParent(t, false);
            }
        }
        return obj;
    }

    private static void ReadFields(Component c, JsonObject fields, IAssetResolver? assets, string source, List<PendingRef> refs, string owner)
    {
        var type = c.GetType();
        foreach (var (key, value) in fields)
        {
            var at = $"{owner}.{key}";
            // An unknown key is an error rather than ignored, so renaming a serialized member
            // makes files with the old name unreadable.
            var member = FindMember(type, key) ?? throw Bad(source, at, $"{type.Name} has no field '{key}'");
            var memberType = MemberType(member);
            if (value is JsonObject vo && vo["$ref"] is JsonNode refNode)
            {
                // Checked here rather than in the second pass, so a reference on, say, an int
                // member fails before it is queued.
                if (!typeof(SceneObject).IsAssignableFrom(memberType) && !typeof(Component).IsAssignableFrom(memberType))
                    throw Bad(source, at, $"a reference cannot fill a field of type {memberType.Name}");
                var refPath = Text(refNode) ?? throw Bad(source, at, "\"$ref\" must be a path");
                refs.Add(new PendingRef { Owner = c, Member = member, Path = refPath, Expected = memberType });
                continue;
            }
            if (value is JsonObject ao && ao["$asset"] is JsonObject asset)
            {
                if (assets == null) throw Bad(source, at, $"'{key}' of {type.Name} refers to an asset, but no asset resolver was given");
                // An absent or null bundle is allowed; one of another kind, such as a number, is
                // refused.
                var bundle = asset["bundle"] is null ? "" : Text(asset["bundle"]) ?? throw Bad(source, at, "the asset reference's \"bundle\" must be a name");
                var aname = Text(asset["name"]) ?? throw Bad(source, at, $"asset reference '{key}' has no name");
                var resolved = assets.Resolve(bundle, aname, memberType);
                // A null from the resolver passes and is stored; just a found asset of the wrong
                // type is refused.
                if (resolved != null && !memberType.IsInstanceOfType(resolved)) throw Bad(source, at, $"asset '{aname}' is no {memberType.Name}");
                Guard(source, at, () => { SetMember(c, member, resolved); return 0; });
                continue;
            }
            // A JSON null arrives as a C# null. Value types go on to Deserialize, which accepts
            // null for int? but throws for int.
            if (value == null && !memberType.IsValueType)
            {
                Guard(source, at, () => { SetMember(c, member, null); return 0; });
                continue;
            }
            // The serializer cannot construct these from plain JSON: a member declared IList<int>
            // is refused here, while List<int> is read.
            if (memberType.IsAbstract || memberType.IsInterface || typeof(EngineObject).IsAssignableFrom(memberType))
                throw Bad(source, at, $"a field of type {memberType.Name} takes a reference, not a value");
            Guard(source, at, () => { SetMember(c, member, value.Deserialize(memberType, Options)); return 0; });
        }
    }

    /// <summary>
    /// Gives null for numbers, objects and nulls instead of throwing, so each caller can raise its
    /// own message.
    /// </summary>
    private static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>Writes objects (and their children) that are not marked never-saved.</summary>
    public static JsonArray WriteObjects(IEnumerable<SceneObject> roots)
    {
        var arr = new JsonArray();
        // Skipping an object drops its whole subtree, since children are written only by their
        // parent's WriteObject.
        foreach (var r in roots)
            if ((r.HideFlags & HideFlags.DontSave) == 0 && !r.IsDestroyed) arr.Add(WriteObject(r));
        return arr;
    }

    private static JsonObject WriteObject(SceneObject o)
    {
        // The defaults tested below must match what CreateDetached gives, because the reader
        // leaves missing keys alone.
        var n = new JsonObject { ["name"] = o.Name };
        if (!o.ActiveSelf) n["active"] = false;
        if (o.Tag != "Untagged") n["tag"] = o.Tag;
        if (o.Layer != 0) n["layer"] = o.Layer;
        var t = o.Transform;
        if (t.LocalPosition != Vector3.Zero) n["position"] = JsonSerializer.SerializeToNode(t.LocalPosition, Options);
        // Compared as a quaternion but written as Euler angles, the form ReadObjectBody expects.
        if (t.LocalRotation != Quaternion.Identity) n["rotation"] = JsonSerializer.SerializeToNode(t.LocalEulerAngles, Options);
        if (t.LocalScale != Vector3.One) n["scale"] = JsonSerializer.SerializeToNode(t.LocalScale, Options);
        if (t is RectTransform rt)
        {
            // Written in full even at default values, as its presence tells the reader to create a
            // rect transform.
            n["rectTransform"] = new JsonObject
            {
                ["anchorMin"] = JsonSerializer.SerializeToNode(rt.AnchorMin, Options),
                ["anchorMax"] = JsonSerializer.SerializeToNode(rt.AnchorMax, Options),
                ["pivot"] = JsonSerializer.SerializeToNode(rt.Pivot, Options),
                ["anchoredPosition"] = JsonSerializer.SerializeToNode(rt.AnchoredPosition, Options),
                ["sizeDelta"] = JsonSerializer.SerializeToNode(rt.SizeDelta, Options),
            };
        }
        var comps = new JsonArray();
        foreach (var c in o.Components)
        {
            // Transforms are covered by the position, rotation, scale and rectTransform keys
            // above.
            if (c is Transform || c.IsDestroyed) continue;
            var cn = new JsonObject { ["type"] = ComponentRegistry.NameOf(c.GetType()) };
            if (!c.Enabled) cn["enabled"] = false;
            var fields = new JsonObject();
            foreach (var m in SerializableMembers(c.GetType()))
            {
                // Null members are left out, so after reading they hold whatever the component's
                // constructor set.
                var v = GetMember(c, m);
                if (v is Component or SceneObject)
                {
                    var target = v is Component ec ? ec.SceneObject : (SceneObject)v;
                    // ResolvePath searches just the roots of one read, so the path has to begin at
                    // a root stored in the same file.
                    fields[m.Name] = new JsonObject { ["$ref"] = target.Transform.GetPath() };
                }
                else if (v is EngineObject asset)
                {
                    // Assets are written by name; the bundle is not known here, so the reader's own bundle is meant.
                    fields[m.Name] = new JsonObject { ["$asset"] = new JsonObject { ["bundle"] = "", ["name"] = asset.Name } };
                }
                else if (v is not null) fields[m.Name] = JsonSerializer.SerializeToNode(v, MemberType(m), Options);
            }
            if (fields.Count > 0) cn["fields"] = fields;
            comps.Add(cn);
        }
        if (comps.Count > 0) n["components"] = comps;
        var children = new JsonArray();
        foreach (var ch in o.Transform.Children)
            if ((ch.SceneObject.HideFlags & HideFlags.DontSave) == 0) children.Add(WriteObject(ch.SceneObject));
        if (children.Count > 0) n["children"] = children;
        return n;
    }

    /// <summary>
    /// Walks from the concrete type up to, but not including, Component or Drawable. DeclaredOnly
    /// at each level reaches private members of base classes, which reflection on the derived type
    /// would not return.
    /// </summary>
    private static IEnumerable<MemberInfo> SerializableMembers(Type t)
    {
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Drawable); cur = cur.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Takes public writable fields and those marked Serialized, even readonly ones;
            // NonSerialized overrides both. Delegates, including the backing fields of events, are
            // left out.
            foreach (var f in cur.GetFields(flags))
                if ((f.IsPublic && !f.IsInitOnly || f.IsDefined(typeof(SerializedAttribute))) && !f.IsDefined(typeof(NonSerializedAttribute))
                    && !typeof(Delegate).IsAssignableFrom(f.FieldType)) yield return f;
            // Both accessors must be public unless the property is marked Serialized, so one with
            // a private setter needs the attribute.
            foreach (var p in cur.GetProperties(flags))
                if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0
                    && (p.GetMethod!.IsPublic && p.SetMethod!.IsPublic || p.IsDefined(typeof(SerializedAttribute)))
                    && !typeof(Delegate).IsAssignableFrom(p.PropertyType)) yield return p;
        }
    }

    /// <summary>
    /// An exact match anywhere in the hierarchy beats a case-insensitive one: "speed" finds Speed
    /// only if no member is called speed.
    /// </summary>
    private static MemberInfo? FindMember(Type t, string name) =>
        SerializableMembers(t).FirstOrDefault(m => m.Name == name)
        ?? SerializableMembers(t).FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The casts here and below rely on SerializableMembers yielding nothing but fields and
    /// properties.
    /// </summary>
    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
    private static object? GetMember(object o, MemberInfo m) => m is FieldInfo f ? f.GetValue(o) : ((PropertyInfo)m).GetValue(o);

    /// <summary>
    /// Throws on a value of the wrong type or a failing setter, so callers wrap it in Guard.
    /// </summary>
    private static void SetMember(object o, MemberInfo m, object? v)
    {
        if (m is FieldInfo f) f.SetValue(o, v);
        else ((PropertyInfo)m).SetValue(o, v);
    }

    /// <summary>
    /// Returns the exception instead of throwing, so callers can write "throw Bad(...)" inside ??
    /// expressions.
    /// </summary>
    private static DataFileException Bad(string source, string place, string what) => new(source, place, what);

    /// <summary>
    /// Stores [x, y]; without it, IncludeFields would produce an object with X and Y keys.
    /// </summary>
    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var a = ReadFloats(ref reader, 2);
            return new Vector2(a[0], a[1]);
        }
        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var a = ReadFloats(ref reader, 3);
            return new Vector3(a[0], a[1], a[2]);
        }
        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteNumberValue(value.Z); writer.WriteEndArray();
        }
    }

    /// <summary>Colours are "#rrggbb" or "#rrggbbaa".</summary>
    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The token is checked first because GetString throws its own, less helpful error on a
            // number or object.
            var s = reader.TokenType == JsonTokenType.String ? reader.GetString() ?? "" : throw new JsonException("a colour is a text \"#rrggbb\" or \"#rrggbbaa\"");
            if (s.Length is not (7 or 9) || s[0] != '#') throw new JsonException($"colour '{s}' is not #rrggbb or #rrggbbaa");
            // AllowHexSpecifier alone refuses signs and spaces, so "+f" fails.
            byte H(int i) => byte.TryParse(s.AsSpan(i, 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var b) ? b
                : throw new JsonException($"colour '{s}' is not #rrggbb or #rrggbbaa");
            // "#ff8000" gives 255, 128, 0 with alpha 255; "#ff800080" reads its alpha, 128, from
            // offset 7.
            return new Color(H(1), H(3), H(5), s.Length == 9 ? H(7) : (byte)255);
        }
        /// <summary>
        /// Alpha is omitted at 255, the value Read fills in. The x2 format pads to two digits, so 5
        /// becomes "05" and the offsets hold.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color c, JsonSerializerOptions options) =>
            writer.WriteStringValue(c.A == 255 ? $"#{c.R:x2}{c.G:x2}{c.B:x2}" : $"#{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}");
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, as a
    /// JsonConverter must.
    /// </summary>
    private static float[] ReadFloats(ref Utf8JsonReader reader, int n)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array of {n} numbers");
        var list = new List<float>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(reader.GetSingle());
        // Checked after the whole array is read, so the message can give the real count.
        if (list.Count != n) throw new JsonException($"expected {n} numbers, got {list.Count}");
        return list.ToArray();
    }
}
