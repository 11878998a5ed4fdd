/*
 * Turns skeleton JSON into a SkeletonData in a single pass. Text goes through Parse to get a root
 * object, and Read then walks head, bones, slots, skins, events and animations in that order,
 * because each section looks up names in dictionaries filled by the ones before it. ReadAnimation
 * builds the timelines of one animation, using Keys for bone timelines. Str, Num, Int and ColorOf
 * each read one property or its default, and Bad builds the exception for a failed check. Nothing
 * is kept between calls, and the first error ends the read without a partial result.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloran.Engine;

/// <summary>
/// Reads skeleton data from our JSON format (see docs/formats.md, "Skeleton data"). Pictures are
/// regions (sprites) of the atlas texture the file names, found through a lookup.
/// Bad input throws <see cref="InvalidDataException"/> naming the file and the place.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The single version accepted and also the one assumed when a file gives none, so raising it
    /// rejects files marked with the old number and treats unmarked ones as new.
    /// </summary>
    public const int Version = 1;

    /// <summary>The atlas texture's asset name the file asks for, or null when it names none.</summary>
    public static string? AtlasName(JsonObject root) => (root["skeleton"] as JsonObject)?["atlas"]?.GetValue<string>();

    /// <summary>
    /// Returns the root object for AtlasName and Read. A root that is valid JSON but not an object,
    /// such as a list or a bare null, is rejected too.
    /// </summary>
    public static JsonObject Parse(string json, string where)
    {
        try
        {
            // A key given twice is a format error, not a lookup failure later on.
            return JsonNode.Parse(json, null, new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject ?? throw new InvalidDataException($"{where}: not a JSON object");
        }
        catch (JsonException e) { throw new InvalidDataException($"{where}: not valid JSON: {e.Message}", e); }
    }

    public static SkeletonData Read(string json, string where, Func<string, Sprite?> regions) => Read(Parse(json, where), where, regions);

    /// <summary>
    /// Resolves all names to objects or indices while reading. The regions lookup is asked once per
    /// attachment, and a null answer stops the read.
    /// </summary>
    public static SkeletonData Read(JsonObject root, string where, Func<string, Sprite?> regions)
    {
        // The cast yields null for a wrong type as well, so a "skeleton" that is a string is also
        // reported as missing.
        var head = root["skeleton"] as JsonObject ?? throw Bad(where, "skeleton", "missing");
        int version = Int(head, "version", where, "skeleton", Version);
        if (version != Version) throw Bad(where, "skeleton.version", $"version {version} is not supported (this reader knows {Version})");
        string name = Str(head, "name", where, "skeleton") ?? "skeleton";

        var bones = new List<BoneData>();
        // Holds just the bones read so far during the loop, which is what enforces the parent
        // order; later it serves slots and animations.
        var boneByName = new Dictionary<string, BoneData>();
        int i = 0;
        foreach (var node in Arr(root, "bones", where))
        {
            string place = $"bones[{i}]";
            var o = node as JsonObject ?? throw Bad(where, place, "not an object");
            string bname = Str(o, "name", where, place) ?? throw Bad(where, place, "has no name");
            if (boneByName.ContainsKey(bname)) throw Bad(where, place, $"bone '{bname}' appears twice");
            BoneData? parent = null;
            // A parent has to be in the dictionary already. As a bone is added only at the end of
            // its own turn, it can't name itself or a later bone, so cycles are impossible.
            if (Str(o, "parent", where, place) is { } pn && !boneByName.TryGetValue(pn, out parent))
                throw Bad(where, place, $"parent '{pn}' is not listed before it");
            // Parent is null here only when the bone names none. Together with the check above,
            // this leaves exactly one root, at index 0.
            if (parent == null && bones.Count > 0) throw Bad(where, place, "only the first bone may have no parent");
            // Index must equal the position in the list, since bone timelines refer to their bone
            // by this number. Scales default to 1 and the other values to 0.
            var b = new BoneData
            {
                Name = bname, Index = bones.Count, Parent = parent,
                X = Num(o, "x", where, place, 0), Y = Num(o, "y", where, place, 0), Rotation = Num(o, "rotation", where, place, 0),
                ScaleX = Num(o, "scaleX", where, place, 1), ScaleY = Num(o, "scaleY", where, place, 1),
            };
            bones.Add(b);
            boneByName[bname] = b;
            i++;
        }
        if (bones.Count == 0) throw Bad(where, "bones", "a skeleton needs at least one bone");

        var slots = new List<SlotData>();
        var slotByName = new Dictionary<string, SlotData>();
        i = 0;
        foreach (var node in Arr(root, "slots", where))
        {
            string place = $"slots[{i}]";
            var o = node as JsonObject ?? throw Bad(where, place, "not an object");
            string sname = Str(o, "name", where, place) ?? throw Bad(where, place, "has no name");
            if (slotByName.ContainsKey(sname)) throw Bad(where, place, $"slot '{sname}' appears twice");
            string bn = Str(o, "bone", where, place) ?? throw Bad(where, place, "has no bone");
            if (!boneByName.TryGetValue(bn, out var bone)) throw Bad(where, place, $"bone '{bn}' is not defined");
            // Index is the place in the draw order and also the key for skins and slot timelines.
            // The attachment stays a plain name, unchecked here because skins are read later;
            // Slot.SetAttachment looks it up when the pose is set.
            var s = new SlotData
            {
                Name = sname, Index = slots.Count, Bone = bone,
                Color = ColorOf(o, "color", where, place), Attachment = Str(o, "attachment", where, place),
            };
            slots.Add(s);
            slotByName[sname] = s;
            i++;
        }

        var skins = new Dictionary<string, Skin>();
        Skin? defaultSkin = null;
        // Skins may be absent or null, in which case an empty default skin is supplied at the end.
        // Any other non-object value reaches the else branch and throws.
        if (root["skins"] is JsonObject skinsObj)
        {
            foreach (var (skinName, skinNode) in skinsObj)
            {
                var skin = new Skin(skinName);
                var so = skinNode as JsonObject ?? throw Bad(where, $"skins.{skinName}", "not an object");
                foreach (var (slotName, slotNode) in so)
                {
                    string sp = $"skins.{skinName}.{slotName}";
                    if (!slotByName.TryGetValue(slotName, out var slot)) throw Bad(where, sp, $"slot '{slotName}' is not defined");
                    foreach (var (attName, attNode) in slotNode as JsonObject ?? throw Bad(where, sp, "not an object"))
                    {
                        string ap = $"{sp}.{attName}";
                        var a = attNode as JsonObject ?? throw Bad(where, ap, "not an object");
                        // An attachment "head" without a "region" uses the sprite "head"; naming a
                        // region lets several attachments share one sprite.
                        string regionName = Str(a, "region", where, ap) ?? attName;
                        var region = regions(regionName) ?? throw Bad(where, ap, $"region '{regionName}' is not in the atlas");
                        // The skin stores this under slot index and attachment name together, so
                        // two slots can each have an attachment of the same name. Width and height
                        // fall back to the size of the region's rectangle.
                        skin.Add(slot.Index, new RegionAttachment
                        {
                            Name = attName, Region = region,
                            X = Num(a, "x", where, ap, 0), Y = Num(a, "y", where, ap, 0), Rotation = Num(a, "rotation", where, ap, 0),
                            ScaleX = Num(a, "scaleX", where, ap, 1), ScaleY = Num(a, "scaleY", where, ap, 1),
                            Width = Num(a, "width", where, ap, region.Rect.Width), Height = Num(a, "height", where, ap, region.Rect.Height),
                            Color = ColorOf(a, "color", where, ap),
                        });
                    }
                }
                // The default skin is kept out of the Skins dictionary and is reachable only
                // through DefaultSkin, so looking up "default" in Skins finds nothing.
                if (skinName == "default") defaultSkin = skin;
                else skins[skinName] = skin;
            }
        }
        else if (root["skins"] != null) throw Bad(where, "skins", "not an object");

        var events = new Dictionary<string, EventData>();
        if (root["events"] is JsonObject eventsObj)
            foreach (var (en, enode) in eventsObj)
            {
                // A value that isn't an object, such as null, counts as empty and gives an event
                // with 0, 0 and no string.
                var eo = enode as JsonObject ?? new JsonObject();
                events[en] = new EventData(en)
                {
                    Int = Int(eo, "int", where, $"events.{en}", 0), Float = Num(eo, "float", where, $"events.{en}", 0),
                    String = Str(eo, "string", where, $"events.{en}"),
                };
            }

        var animations = new Dictionary<string, SkeletonMotion>();
        if (root["animations"] is JsonObject animsObj)
            foreach (var (an, anode) in animsObj)
                animations[an] = ReadAnimation(an, anode as JsonObject ?? throw Bad(where, $"animations.{an}", "not an object"),
                    where, boneByName, slotByName, events);

        return new SkeletonData
        {
            Name = name, Bones = bones, Slots = slots, DefaultSkin = defaultSkin ?? new Skin("default"),
            Skins = skins, Events = events, Animations = animations,
        };
    }

    /// <summary>
    /// Collects bone timelines first, then slot timelines, which is also the order in which
    /// SkeletonMotion.Apply runs them. Names are replaced by indices, so the result no longer needs
    /// the dictionaries.
    /// </summary>
    private static SkeletonMotion ReadAnimation(string name, JsonObject o, string where,
        Dictionary<string, BoneData> bones, Dictionary<string, SlotData> slots, Dictionary<string, EventData> events)
    {
        string ap = $"animations.{name}";
        var timelines = new List<Timeline>();
        if (o["bones"] is JsonObject bo)
            foreach (var (bn, tnode) in bo)
            {
                string bp = $"{ap}.bones.{bn}";
                if (!bones.TryGetValue(bn, out var bone)) throw Bad(where, bp, $"bone '{bn}' is not defined");
                foreach (var (kind, keysNode) in tnode as JsonObject ?? throw Bad(where, bp, "not an object"))
                {
                    // The fields chosen here set both which properties are read from a key and how
                    // many floats each key takes in the values array.
                    var (k, fields) = kind switch
                    {
                        "rotate" => (BoneTimelineKind.Rotate, new[] { "angle" }),
                        "translate" => (BoneTimelineKind.Translate, new[] { "x", "y" }),
                        "scale" => (BoneTimelineKind.Scale, new[] { "x", "y" }),
                        _ => throw Bad(where, $"{bp}.{kind}", "unknown timeline (rotate, translate or scale)"),
                    };
                    // Stands in for a field the key leaves out: a scale key with only x 2 reads as
                    // x 2, y 1, while a translate key with only x 2 reads as x 2, y 0.
                    float dflt = k == BoneTimelineKind.Scale ? 1 : 0;
                    var (times, values, curves) = Keys(keysNode, fields, dflt, where, $"{bp}.{kind}");
                    timelines.Add(new BoneTimeline(bone.Index, k, times, values, curves));
                }
            }
        if (o["slots"] is JsonObject so)
            foreach (var (sn, tnode) in so)
            {
                string sp = $"{ap}.slots.{sn}";
                if (!slots.TryGetValue(sn, out var slot)) throw Bad(where, sp, $"slot '{sn}' is not defined");
                foreach (var (kind, keysNode) in tnode as JsonObject ?? throw Bad(where, sp, "not an object"))
                {
                    string kp = $"{sp}.{kind}";
                    // Checked before the kind is looked at, so both slot timelines below can count
                    // on at least one key.
                    var keys = keysNode as JsonArray ?? throw Bad(where, kp, "not a list of keys");
                    if (keys.Count == 0) throw Bad(where, kp, "has no keys");
                    if (kind == "attachment")
                    {
                        var times = new float[keys.Count];
                        // A key without a name stores null, the value for which a slot shows
                        // nothing. Attachment keys have no curve, as names can't be blended.
                        var names = new string?[keys.Count];
                        for (int i = 0; i < keys.Count; i++)
                        {
                            var key = keys[i] as JsonObject ?? throw Bad(where, $"{kp}[{i}]", "not an object");
                            times[i] = Num(key, "time", where, $"{kp}[{i}]", 0);
                            names[i] = Str(key, "name", where, $"{kp}[{i}]");
                        }
                        CheckTimes(times, where, kp);
                        timelines.Add(new AttachmentTimeline(slot.Index, times, names));
                    }
                    else if (kind == "color")
                    {
                        var times = new float[keys.Count];
                        // Four floats per key in the order red, green, blue, alpha, each from 0 to
                        // 1. Key 2 fills places 8 to 11, and "ff8000" becomes 1, about 0.502, 0
                        // and 1.
                        var values = new float[keys.Count * 4];
                        var curves = new CurveKind[keys.Count];
                        for (int i = 0; i < keys.Count; i++)
                        {
                            string p = $"{kp}[{i}]";
                            var key = keys[i] as JsonObject ?? throw Bad(where, p, "not an object");
                            times[i] = Num(key, "time", where, p, 0);
                            var c = ColorOf(key, "color", where, p);
                            values[i * 4] = c.R / 255f; values[i * 4 + 1] = c.G / 255f; values[i * 4 + 2] = c.B / 255f; values[i * 4 + 3] = c.A / 255f;
                            curves[i] = Curve(key, where, p);
                        }
                        CheckTimes(times, where, kp);
                        timelines.Add(new ColorTimeline(slot.Index, times, values, curves));
                    }
                    else throw Bad(where, kp, "unknown timeline (attachment or color)");
                }
            }
        // These keys may stand in any order in the file, because SkeletonMotion sorts them by
        // time.
        var fired = new List<SkeletonEvent>();
        if (o["events"] is JsonArray eo)
            for (int i = 0; i < eo.Count; i++)
            {
                string p = $"{ap}.events[{i}]";
                var key = eo[i] as JsonObject ?? throw Bad(where, p, "not an object");
                string en = Str(key, "name", where, p) ?? throw Bad(where, p, "has no name");
                if (!events.TryGetValue(en, out var data)) throw Bad(where, p, $"event '{en}' is not defined in \"events\"");
                // Values the key leaves out come from the event's definition: with "int" 3
                // defined, a key without "int" fires 3, and one with 5 fires 5.
                fired.Add(new SkeletonEvent(data, Num(key, "time", where, p, 0))
                {
                    Int = Int(key, "int", where, p, data.Int), Float = Num(key, "float", where, p, data.Float),
                    String = Str(key, "string", where, p) ?? data.String,
                });
            }
        // Null lets SkeletonMotion use the latest timeline end or event time. A given duration
        // wins even when it is shorter than that.
        float? duration = o["duration"] != null ? Num(o, "duration", where, ap, 0) : null;
        return new SkeletonMotion(name, timelines, fired, duration);
    }

    /// <summary>
    /// Reads the keys of a bone timeline into parallel arrays. Values lie key after key, so with
    /// the fields x and y, the y of key 3 is at 3 * 2 + 1 = 7.
    /// </summary>
    private static (float[] times, float[] values, CurveKind[] curves) Keys(JsonNode? node, string[] fields, float dflt, string where, string place)
    {
        var keys = node as JsonArray ?? throw Bad(where, place, "not a list of keys");
        if (keys.Count == 0) throw Bad(where, place, "has no keys");
        var times = new float[keys.Count];
        var values = new float[keys.Count * fields.Length];
        var curves = new CurveKind[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            string p = $"{place}[{i}]";
            var key = keys[i] as JsonObject ?? throw Bad(where, p, "not an object");
            times[i] = Num(key, "time", where, p, 0);
            for (int f = 0; f < fields.Length; f++) values[i * fields.Length + f] = Num(key, fields[f], where, p, dflt);
            curves[i] = Curve(key, where, p);
        }
        CheckTimes(times, where, place);
        return (times, values, curves);
    }

    /// <summary>
    /// Equal neighbouring times are allowed: 0, 0.5, 0.5 passes, while 0.5, 0.2 fails at key 1. A
    /// key without a time counts as 0, so it fails after any later time.
    /// </summary>
    private static void CheckTimes(float[] times, string where, string place)
    {
        for (int i = 0; i < times.Length; i++)
        {
            if (times[i] < 0) throw Bad(where, $"{place}[{i}]", "time is negative");
            if (i > 0 && times[i] < times[i - 1]) throw Bad(where, $"{place}[{i}]", "keys are not in time order");
        }
    }

    private static CurveKind Curve(JsonObject key, string where, string place) => Str(key, "curve", where, place) switch
    {
        null or "linear" => CurveKind.Linear,
        "stepped" => CurveKind.Stepped,
        var c => throw Bad(where, place, $"curve '{c}' is not known (linear or stepped)"),
    };

    /// <summary>
    /// A missing list reads as empty, so a file without bones gets the "at least one bone" error
    /// and one without slots is accepted.
    /// </summary>
    private static JsonArray Arr(JsonObject o, string name, string where) => o[name] switch
    {
        null => new JsonArray(),
        JsonArray a => a,
        _ => throw Bad(where, name, "not a list"),
    };

    /// <summary>
    /// Absent and null properties both give null, leaving the caller to pick a default or throw.
    /// Any other type is an error and isn't converted.
    /// </summary>
    private static string? Str(JsonObject o, string name, string where, string place)
    {
        var n = o[name];
        if (n == null) return null;
        if (n is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw Bad(where, $"{place}.{name}", "not a string");
    }

    /// <summary>
    /// Reads a double and narrows it to float. A number written as a string, such as "5", is
    /// rejected rather than parsed.
    /// </summary>
    private static float Num(JsonObject o, string name, string where, string place, float dflt)
    {
        var n = o[name];
        if (n == null) return dflt;
        if (n is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (float)d;
        throw Bad(where, $"{place}.{name}", "not a number");
    }

    /// <summary>
    /// Fractions such as 1.5 and values outside the int range are rejected, not rounded or cut.
    /// </summary>
    private static int Int(JsonObject o, string name, string where, string place, int dflt)
    {
        var n = o[name];
        if (n == null) return dflt;
        if (n is JsonValue v && v.TryGetValue<int>(out var i)) return i;
        throw Bad(where, $"{place}.{name}", "not a whole number");
    }

    private static Color ColorOf(JsonObject o, string name, string where, string place)
    {
        var s = Str(o, name, where, place);
        if (s == null) return Color.White;
        // The length is tested as well because parsing alone would accept shorter hex such as
        // "fff".
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw Bad(where, $"{place}.{name}", $"'{s}' is not a colour (rrggbb or rrggbbaa)");
        // Six digits get full alpha appended so both forms share one layout: ff8000 becomes
        // ff8000ff, which splits into 255, 128, 0 and 255.
        if (s.Length == 6) v = (v << 8) | 0xff;
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Bad(...)"
    /// inside an expression. A message reads like "hero: bones[2]: has no name".
    /// </summary>
    private static InvalidDataException Bad(string where, string place, string reason) => new($"{where}: {place}: {reason}");
}
