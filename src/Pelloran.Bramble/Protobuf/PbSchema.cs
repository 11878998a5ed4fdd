using System.Text;

namespace Pelloran.Bramble.Protobuf;

/// <summary>Messages and enums loaded from FileDescriptorSets (the output of protoc --descriptor_set_out).</summary>
internal sealed class PbSchema
{
    public readonly Dictionary<string, PbMessage> Messages = new(StringComparer.Ordinal);
    public readonly Dictionary<string, PbEnum> Enums = new(StringComparer.Ordinal);

    public static string Normalize(string name) => name.StartsWith('.') ? name : "." + name;

    public void Clear()
    {
        Messages.Clear();
        Enums.Clear();
    }

    public void Load(byte[] set)
    {
        var r = new PbReader(set, 0, set.Length);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(r);
            if (num == 1 && wt == 2) { var (s, e) = r.Bytes(); LoadFile(set, s, e); }
            else r.Skip(wt);
        }
    }

    private static (int Number, int WireType) Tag(PbReader r)
    {
        ulong t = r.Varint();
        return ((int)(t >> 3), (int)(t & 7));
    }

    private static string Text(byte[] b, (int Start, int End) span) => Encoding.UTF8.GetString(b, span.Start, span.End - span.Start);

    private void LoadFile(byte[] b, int start, int end)
    {
        string package = "";
        bool proto3 = false;
        var messages = new List<(int, int)>();
        var enums = new List<(int, int)>();
        var r = new PbReader(b, start, end);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(r);
            if (wt != 2) { r.Skip(wt); continue; }
            var span = r.Bytes();
            switch (num)
            {
                case 2: package = Text(b, span); break;
                case 4: messages.Add(span); break;
                case 5: enums.Add(span); break;
                case 12: proto3 = Text(b, span) == "proto3"; break;
            }
        }
        var prefix = package.Length > 0 ? "." + package : "";
        foreach (var (s, e) in messages) LoadMessage(b, s, e, prefix, proto3);
        foreach (var (s, e) in enums) LoadEnum(b, s, e, prefix);
    }

    private void LoadMessage(byte[] b, int start, int end, string scope, bool proto3)
    {
        var m = new PbMessage { Proto3 = proto3 };
        var nested = new List<(int, int)>();
        var enums = new List<(int, int)>();
        var fields = new List<(int, int)>();
        var r = new PbReader(b, start, end);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(r);
            if (wt != 2) { r.Skip(wt); continue; }
            var span = r.Bytes();
            switch (num)
            {
                case 1: m.FullName = scope + "." + Text(b, span); break;
                case 2: fields.Add(span); break;
                case 3: nested.Add(span); break;
                case 4: enums.Add(span); break;
                case 7: m.IsMapEntry = MapEntryOption(b, span); break;
            }
        }
        foreach (var (s, e) in fields)
        {
            var f = LoadField(b, s, e);
            m.Fields.Add(f);
            m.ByNumber[f.Number] = f;
            m.ByName[f.Name] = f;
        }
        Messages[m.FullName] = m;
        foreach (var (s, e) in nested) LoadMessage(b, s, e, m.FullName, proto3);
        foreach (var (s, e) in enums) LoadEnum(b, s, e, m.FullName);
    }

    private static bool MapEntryOption(byte[] b, (int Start, int End) span)
    {
        var r = new PbReader(b, span.Start, span.End);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(r);
            if (num == 7 && wt == 0) return r.Varint() != 0;
            r.Skip(wt);
        }
        return false;
    }

    private static PbField LoadField(byte[] b, int start, int end)
    {
        var f = new PbField();
        var r = new PbReader(b, start, end);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(r);
            switch (num, wt)
            {
                case (1, 2): f.Name = Text(b, r.Bytes()); break;
                case (3, 0): f.Number = (int)r.Varint(); break;
                case (4, 0): f.Label = (int)r.Varint(); break;
                case (5, 0): f.Type = (int)r.Varint(); break;
                case (6, 2): f.TypeName = Text(b, r.Bytes()); break;
                case (7, 2): f.Default = Text(b, r.Bytes()); break;
                case (8, 2):
                    var o = r.Bytes();
                    var or = new PbReader(b, o.Start, o.End);
                    while (!or.AtEnd)
                    {
                        var (on, ow) = Tag(or);
                        if (on == 2 && ow == 0) f.Packed = or.Varint() != 0;
                        else or.Skip(ow);
                    }
                    break;
                default: r.Skip(wt); break;
            }
        }
        return f;
    }

    private void LoadEnum(byte[] b, int start, int end, string scope)
    {
        var en = new PbEnum();
        bool first = true;
        var r = new PbReader(b, start, end);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(r);
            if (num == 1 && wt == 2) en.FullName = scope + "." + Text(b, r.Bytes());
            else if (num == 2 && wt == 2)
            {
                var span = r.Bytes();
                var vr = new PbReader(b, span.Start, span.End);
                string name = "";
                int value = 0;
                while (!vr.AtEnd)
                {
                    var (vn, vw) = Tag(vr);
                    if (vn == 1 && vw == 2) name = Text(b, vr.Bytes());
                    else if (vn == 2 && vw == 0) value = (int)(long)vr.Varint();
                    else vr.Skip(vw);
                }
                en.Values[name] = value;
                en.Names.TryAdd(value, name);
                if (first) { en.First = value; first = false; }
            }
            else r.Skip(wt);
        }
        Enums[en.FullName] = en;
    }
}
