using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Pelloran.Bramble.Protobuf;

/// <summary>Messages and enums loaded from FileDescriptorSets (the output of protoc --descriptor_set_out).</summary>
internal sealed class PbSchema
{
    public readonly Dictionary<string, PbMessage> Messages = new(StringComparer.Ordinal);
    public readonly Dictionary<string, PbEnum> Enums = new(StringComparer.Ordinal);

    /// <summary>How deep this state's schemas, messages and encoded tables may nest.</summary>
    public int MaxDepth = PbModule.DefaultMaxDepth;

    /// <summary>pb.option("int64_as_string"): 64-bit integer fields decode as decimal text.</summary>
    public bool Int64AsText;

    /// <summary>The script function that makes a 64-bit number from two 32-bit halves (held for the state's life).</summary>
    public LuaFunction? Int64Maker;

    public static string Normalize(string name) => name.StartsWith('.') ? name : "." + name;

    public void Clear()
    {
        Messages.Clear();
        Enums.Clear();
    }

    /// <summary>
    /// Adds the types of a FileDescriptorSet; nothing is added when it is damaged, nested deeper
    /// than <paramref name="maxDepth"/>, or declares a map whose key cannot be a table key.
    /// Raises <see cref="FormatException"/> with the reason.
    /// </summary>
    public void Load(byte[] bytes, int maxDepth)
    {
        FileDescriptorSet set;
        try
        {
            // the parser's own nesting limit bounds every walk below too
            var input = CodedInputStream.CreateWithLimits(new MemoryStream(bytes, writable: false), int.MaxValue, maxDepth);
            set = FileDescriptorSet.Parser.ParseFrom(input);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new FormatException(e.Message.Contains("nesting", StringComparison.Ordinal)
                ? $"the schema is nested deeper than {maxDepth} levels"
                : "not a FileDescriptorSet: " + e.Message, e);
        }
        var messages = new Dictionary<string, PbMessage>(StringComparer.Ordinal);
        var enums = new Dictionary<string, PbEnum>(StringComparer.Ordinal);
        foreach (var file in set.File)
        {
            var scope = file.Package.Length > 0 ? "." + file.Package : "";
            bool proto3 = file.Syntax == "proto3";
            foreach (var m in file.MessageType) AddMessage(m, scope, proto3, messages, enums);
            foreach (var e in file.EnumType) AddEnum(e, scope, enums);
        }
        foreach (var m in messages.Values) CheckMap(m);
        foreach (var (k, v) in messages) Messages[k] = v;
        foreach (var (k, v) in enums) Enums[k] = v;
    }

    private static void AddMessage(DescriptorProto d, string scope, bool proto3, Dictionary<string, PbMessage> messages, Dictionary<string, PbEnum> enums)
    {
        var m = new PbMessage { FullName = scope + "." + d.Name, Proto3 = proto3, IsMapEntry = d.Options?.MapEntry == true };
        foreach (var fd in d.Field)
        {
            var f = new PbField
            {
                Name = fd.Name,
                Number = fd.Number,
                Label = (int)fd.Label,
                Type = (int)fd.Type,
                TypeName = fd.TypeName,
                Default = fd.HasDefaultValue ? fd.DefaultValue : null,
                Packed = fd.Options is { HasPacked: true } o ? o.Packed : null,
            };
            m.Fields.Add(f);
            m.ByNumber[f.Number] = f;
            m.ByName[f.Name] = f;
        }
        messages[m.FullName] = m;
        foreach (var n in d.NestedType) AddMessage(n, m.FullName, proto3, messages, enums);
        foreach (var e in d.EnumType) AddEnum(e, m.FullName, enums);
    }

    private static void AddEnum(EnumDescriptorProto d, string scope, Dictionary<string, PbEnum> enums)
    {
        var en = new PbEnum { FullName = scope + "." + d.Name };
        bool first = true;
        foreach (var v in d.Value)
        {
            en.Values[v.Name] = v.Number;
            en.Names.TryAdd(v.Number, v.Name);
            if (first) { en.First = v.Number; first = false; }
        }
        enums[en.FullName] = en;
    }

    // A map key becomes a Lua table key: only integers, booleans and strings can be one, so a
    // schema whose map key is a float (NaN), a message or bytes is refused here, not at decode.
    private static void CheckMap(PbMessage m)
    {
        if (!m.IsMapEntry) return;
        if (!m.ByNumber.TryGetValue(1, out var key) || !m.ByNumber.TryGetValue(2, out _))
            throw new FormatException($"map entry {m.FullName} lacks its key or value field");
        if (!PbTypes.IsMapKey(key.Type))
            throw new FormatException($"map entry {m.FullName} has a key of type {key.Type}, which cannot be a map key");
    }
}
