using System.Runtime.CompilerServices;
using System.Text;
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble.Protobuf;

/// <summary>
/// The script module "pb": schemas loaded from FileDescriptorSets that protoc writes
/// (--descriptor_set_out), messages encoded from and decoded to plain tables.
/// pb.load(bytes) / pb.loadfile(path) → true, or nil and a message;
/// pb.encode(type, table) → bytes; pb.decode(type, bytes) → table (enums as names, 64-bit integers
/// as numbers, only the fields present); pb.defaults(type) → table of every singular field's default;
/// pb.enum(type, name or number) → the other one; pb.type(name) → full name, short name, "message" or "enum";
/// pb.clear([type]).
/// </summary>
public static unsafe class PbModule
{
    private static readonly ConditionalWeakTable<LuaState, PbSchema> Schemas = new();

    private const int TDouble = 1, TFloat = 2, TInt64 = 3, TUInt64 = 4, TInt32 = 5, TFixed64 = 6, TFixed32 = 7, TBool = 8,
        TString = 9, TGroup = 10, TMessage = 11, TBytes = 12, TUInt32 = 13, TEnum = 14, TSFixed32 = 15, TSFixed64 = 16, TSInt32 = 17, TSInt64 = 18;

    /// <summary>Creates the module table "pb" and registers it for require.</summary>
    public static void Open(LuaState state)
    {
        Schemas.AddOrUpdate(state, new PbSchema());
        state.RegisterFunction("pb.load", static (L, s) => Load(L, s, ArgCodec.ToBytes(L, 1)));
        state.RegisterFunction("pb.loadfile", static (L, s) =>
        {
            var path = ArgCodec.ToStr(L, 1);
            if (path == null || !File.Exists(path)) { LuaNative.lua_pushnil(L); ArgCodec.PushString(L, "cannot open " + path); return 2; }
            return Load(L, s, File.ReadAllBytes(path));
        });
        state.RegisterFunction("pb.clear", static (L, s) =>
        {
            var schema = Schemas.GetValue(s, _ => new PbSchema());
            var name = ArgCodec.ToStr(L, 1);
            if (name == null) schema.Clear();
            else
            {
                schema.Messages.Remove(PbSchema.Normalize(name));
                schema.Enums.Remove(PbSchema.Normalize(name));
            }
            return 0;
        });
        state.RegisterFunction("pb.encode", static (L, s) =>
        {
            var msg = Message(s, ArgCodec.ToStr(L, 1));
            if (msg == null) return ArgCodec.Fail(L, "pb.encode: unknown message type " + ArgCodec.ToStr(L, 1));
            if (!ArgCodec.IsTable(L, 2)) return ArgCodec.Fail(L, "pb.encode: table expected");
            var w = new PbWriter();
            var error = Encode(L, Schemas.GetValue(s, _ => new PbSchema()), msg, 2, w);
            if (error != null) return ArgCodec.Fail(L, "pb.encode: " + error);
            return ArgCodec.PushBytes(L, w.ToArray());
        });
        state.RegisterFunction("pb.decode", static (L, s) =>
        {
            var msg = Message(s, ArgCodec.ToStr(L, 1));
            if (msg == null) return ArgCodec.Fail(L, "pb.decode: unknown message type " + ArgCodec.ToStr(L, 1));
            var bytes = ArgCodec.ToBytes(L, 2) ?? Array.Empty<byte>();
            int top = LuaNative.lua_gettop(L);
            try
            {
                Decode(L, Schemas.GetValue(s, _ => new PbSchema()), msg, bytes, 0, bytes.Length);
            }
            catch (FormatException e)
            {
                LuaNative.lua_settop(L, top);
                return ArgCodec.Fail(L, "pb.decode: " + e.Message);
            }
            return 1;
        });
        state.RegisterFunction("pb.defaults", static (L, s) =>
        {
            var schema = Schemas.GetValue(s, _ => new PbSchema());
            var msg = Message(s, ArgCodec.ToStr(L, 1));
            if (msg == null) { LuaNative.lua_pushnil(L); return 1; }
            LuaNative.lua_createtable(L, 0, msg.Fields.Count);
            foreach (var f in msg.Fields)
            {
                if (f.Repeated || f.Type == TMessage || f.Type == TGroup) continue;
                ArgCodec.PushString(L, f.Name);
                PushDefault(L, schema, f);
                LuaNative.lua_rawset(L, -3);
            }
            return 1;
        });
        state.RegisterFunction("pb.enum", static (L, s) =>
        {
            var schema = Schemas.GetValue(s, _ => new PbSchema());
            var name = ArgCodec.ToStr(L, 1);
            if (name == null || !schema.Enums.TryGetValue(PbSchema.Normalize(name), out var en)) { LuaNative.lua_pushnil(L); return 1; }
            if (ArgCodec.IsNumber(L, 2))
                return en.Names.TryGetValue((int)ArgCodec.ToNumber(L, 2), out var n) ? ArgCodec.PushString(L, n) : PushNil(L);
            var key = ArgCodec.ToStr(L, 2);
            return key != null && en.Values.TryGetValue(key, out var v) ? ArgCodec.PushNumber(L, v) : PushNil(L);
        });
        state.RegisterFunction("pb.type", static (L, s) =>
        {
            var schema = Schemas.GetValue(s, _ => new PbSchema());
            var name = PbSchema.Normalize(ArgCodec.ToStr(L, 1) ?? "");
            string kind;
            if (schema.Messages.ContainsKey(name)) kind = "message";
            else if (schema.Enums.ContainsKey(name)) kind = "enum";
            else return PushNil(L);
            ArgCodec.PushString(L, name);
            ArgCodec.PushString(L, name[(name.LastIndexOf('.') + 1)..]);
            ArgCodec.PushString(L, kind);
            return 3;
        });
        state.DoString("package.loaded.pb = pb", "pb");
    }

    /// <summary>
    /// The module "protobuf.c", its least surface over the same schemas as pb: register(bytes)
    /// takes a FileDescriptorSet (true, or nil and a message), encode(type, table) → bytes,
    /// decode(type, bytes) → table. Nothing else of its usual interface is offered.
    /// </summary>
    public static void OpenProtobufC(LuaState state)
    {
        if (!Schemas.TryGetValue(state, out _)) Open(state);
        state.DoString("""
            local pb = pb
            package.loaded["protobuf.c"] = { register = pb.load, encode = pb.encode, decode = pb.decode }
            """, "protobuf.c");
    }

    private static int PushNil(IntPtr L)
    {
        LuaNative.lua_pushnil(L);
        return 1;
    }

    private static PbMessage? Message(LuaState s, string? name) =>
        name != null && Schemas.GetValue(s, _ => new PbSchema()).Messages.TryGetValue(PbSchema.Normalize(name), out var m) ? m : null;

    private static int Load(IntPtr L, LuaState s, byte[]? bytes)
    {
        if (bytes == null) { LuaNative.lua_pushnil(L); ArgCodec.PushString(L, "bytes expected"); return 2; }
        try
        {
            Schemas.GetValue(s, _ => new PbSchema()).Load(bytes);
        }
        catch (FormatException e)
        {
            LuaNative.lua_pushnil(L);
            ArgCodec.PushString(L, e.Message);
            return 2;
        }
        LuaNative.lua_pushboolean(L, 1);
        return 1;
    }

    private static int WireType(int type) => type switch
    {
        TDouble or TFixed64 or TSFixed64 => 1,
        TString or TBytes or TMessage => 2,
        TFloat or TFixed32 or TSFixed32 => 5,
        _ => 0,
    };

    private static bool Packable(int type) => WireType(type) != 2 && type != TGroup;

    // ---- encoding: the table at index t ----

    private static string? Encode(IntPtr L, PbSchema schema, PbMessage msg, int t, PbWriter w)
    {
        foreach (var f in msg.Fields)
        {
            ArgCodec.PushString(L, f.Name);
            LuaNative.lua_rawget(L, t);
            int v = LuaNative.lua_gettop(L);
            string? error = null;
            if (LuaNative.lua_type(L, v) != (int)LuaValueKind.Nil)
            {
                if (!f.Repeated) error = EncodeValue(L, schema, f, v, w, true);
                else if (LuaNative.lua_type(L, v) != (int)LuaValueKind.Table) error = "field '" + f.Name + "' must be a table";
                else if (schema.Messages.TryGetValue(f.TypeName, out var entry) && entry.IsMapEntry) error = EncodeMap(L, schema, f, entry, v, w);
                else error = EncodeList(L, schema, msg, f, v, w);
            }
            LuaNative.lua_settop(L, v - 1);
            if (error != null) return error;
        }
        return null;
    }

    private static string? EncodeList(IntPtr L, PbSchema schema, PbMessage msg, PbField f, int list, PbWriter w)
    {
        int n = (int)LuaNative.lua_objlen(L, list);
        bool packed = Packable(f.Type) && (f.Packed ?? msg.Proto3);
        var target = packed ? new PbWriter() : w;
        for (int i = 1; i <= n; i++)
        {
            LuaNative.lua_rawgeti(L, list, i);
            var error = EncodeValue(L, schema, f, LuaNative.lua_gettop(L), target, !packed);
            LuaNative.lua_pop(L, 1);
            if (error != null) return error;
        }
        if (packed && n > 0)
        {
            w.Tag(f.Number, 2);
            w.Bytes(target.Written);
        }
        return null;
    }

    private static string? EncodeMap(IntPtr L, PbSchema schema, PbField f, PbMessage entry, int map, PbWriter w)
    {
        if (!entry.ByNumber.TryGetValue(1, out var kf) || !entry.ByNumber.TryGetValue(2, out var vf)) return "bad map entry " + entry.FullName;
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, map) != 0)
        {
            // a copy of the key: converting the key itself to text would derail lua_next
            LuaNative.lua_pushvalue(L, -2);
            int top = LuaNative.lua_gettop(L);
            var sub = new PbWriter();
            var error = EncodeValue(L, schema, kf, top, sub, true) ?? EncodeValue(L, schema, vf, top - 1, sub, true);
            if (error != null)
            {
                LuaNative.lua_settop(L, map);
                return error;
            }
            w.Tag(f.Number, 2);
            w.Bytes(sub.Written);
            LuaNative.lua_pop(L, 2);
        }
        return null;
    }

    private static string? EncodeValue(IntPtr L, PbSchema schema, PbField f, int v, PbWriter w, bool tagged)
    {
        int lt = LuaNative.lua_type(L, v);
        if (f.Type == TMessage)
        {
            if (lt != (int)LuaValueKind.Table) return "field '" + f.Name + "' must be a table";
            if (!schema.Messages.TryGetValue(f.TypeName, out var sub)) return "unknown message type " + f.TypeName;
            var inner = new PbWriter();
            var error = Encode(L, schema, sub, v, inner);
            if (error != null) return error;
            w.Tag(f.Number, 2);
            w.Bytes(inner.Written);
            return null;
        }
        if (f.Type == TString || f.Type == TBytes)
        {
            if (lt != (int)LuaValueKind.String && lt != (int)LuaValueKind.Number) return "field '" + f.Name + "' must be a string";
            var p = LuaNative.lua_tolstring(L, v, out var len);
            if (tagged) w.Tag(f.Number, 2);
            w.Bytes(new ReadOnlySpan<byte>(p, (int)len));
            return null;
        }
        double d;
        if (f.Type == TBool)
        {
            if (lt != (int)LuaValueKind.Boolean) return "field '" + f.Name + "' must be a boolean";
            d = LuaNative.lua_toboolean(L, v);
        }
        else if (f.Type == TEnum && lt == (int)LuaValueKind.String)
        {
            var name = ArgCodec.ToStr(L, v)!;
            if (!schema.Enums.TryGetValue(f.TypeName, out var en) || !en.Values.TryGetValue(name, out var ev))
                return "unknown enum value '" + name + "' for field '" + f.Name + "'";
            d = ev;
        }
        else
        {
            if (lt != (int)LuaValueKind.Number) return "field '" + f.Name + "' must be a number";
            d = LuaNative.lua_tonumber(L, v);
        }
        if (tagged) w.Tag(f.Number, WireType(f.Type));
        switch (f.Type)
        {
            case TDouble: w.Fixed64((ulong)BitConverter.DoubleToInt64Bits(d)); break;
            case TFloat: w.Fixed32(BitConverter.SingleToUInt32Bits((float)d)); break;
            case TFixed64: w.Fixed64((ulong)d); break;
            case TSFixed64: w.Fixed64((ulong)(long)d); break;
            case TFixed32: w.Fixed32((uint)d); break;
            case TSFixed32: w.Fixed32((uint)(int)d); break;
            case TUInt64: w.Varint((ulong)d); break;
            case TUInt32: w.Varint((uint)d); break;
            case TSInt32: { int x = (int)d; w.Varint((uint)((x << 1) ^ (x >> 31))); break; }
            case TSInt64: { long x = (long)d; w.Varint((ulong)((x << 1) ^ (x >> 63))); break; }
            default: w.Varint((ulong)(long)d); break; // int32, int64, bool, enum: negative numbers take ten bytes
        }
        return null;
    }

    // ---- decoding: pushes one table ----

    private static void Decode(IntPtr L, PbSchema schema, PbMessage msg, byte[] b, int start, int end)
    {
        LuaNative.lua_createtable(L, 0, msg.Fields.Count);
        int t = LuaNative.lua_gettop(L);
        var r = new PbReader(b, start, end);
        while (!r.AtEnd)
        {
            ulong tag = r.Varint();
            int num = (int)(tag >> 3), wt = (int)(tag & 7);
            if (!msg.ByNumber.TryGetValue(num, out var f)) { r.Skip(wt); continue; }
            if (!f.Repeated)
            {
                ArgCodec.PushString(L, f.Name);
                PushValue(L, schema, f, r, wt);
                LuaNative.lua_rawset(L, t);
                continue;
            }
            // the list (or map) table of the field, made on first use
            ArgCodec.PushString(L, f.Name);
            LuaNative.lua_rawget(L, t);
            if (LuaNative.lua_type(L, -1) != (int)LuaValueKind.Table)
            {
                LuaNative.lua_pop(L, 1);
                LuaNative.lua_createtable(L, 0, 0);
                ArgCodec.PushString(L, f.Name);
                LuaNative.lua_pushvalue(L, -2);
                LuaNative.lua_rawset(L, t);
            }
            int list = LuaNative.lua_gettop(L);
            if (schema.Messages.TryGetValue(f.TypeName, out var entry) && entry.IsMapEntry)
            {
                var (s, e) = r.Bytes();
                DecodeMapEntry(L, schema, entry, b, s, e, list);
            }
            else if (wt == 2 && Packable(f.Type))
            {
                var (s, e) = r.Bytes();
                var pr = new PbReader(b, s, e);
                while (!pr.AtEnd)
                {
                    PushValue(L, schema, f, pr, WireType(f.Type));
                    LuaNative.lua_rawseti(L, list, (int)LuaNative.lua_objlen(L, list) + 1);
                }
            }
            else
            {
                PushValue(L, schema, f, r, wt);
                LuaNative.lua_rawseti(L, list, (int)LuaNative.lua_objlen(L, list) + 1);
            }
            LuaNative.lua_settop(L, t);
        }
    }

    private static void DecodeMapEntry(IntPtr L, PbSchema schema, PbMessage entry, byte[] b, int start, int end, int map)
    {
        Decode(L, schema, entry, b, start, end);
        int e = LuaNative.lua_gettop(L);
        var kf = entry.ByNumber.GetValueOrDefault(1);
        var vf = entry.ByNumber.GetValueOrDefault(2);
        if (kf == null || vf == null) { LuaNative.lua_settop(L, e - 1); return; }
        ArgCodec.PushString(L, kf.Name);
        LuaNative.lua_rawget(L, e);
        if (LuaNative.lua_type(L, -1) == (int)LuaValueKind.Nil) { LuaNative.lua_pop(L, 1); PushDefault(L, schema, kf); }
        ArgCodec.PushString(L, vf.Name);
        LuaNative.lua_rawget(L, e);
        if (LuaNative.lua_type(L, -1) == (int)LuaValueKind.Nil) { LuaNative.lua_pop(L, 1); PushDefault(L, schema, vf); }
        LuaNative.lua_rawset(L, map);
        LuaNative.lua_settop(L, e - 1);
    }

    private static void PushValue(IntPtr L, PbSchema schema, PbField f, PbReader r, int wt)
    {
        if (wt != WireType(f.Type)) throw new FormatException("field '" + f.Name + "' has wire type " + wt);
        switch (f.Type)
        {
            case TMessage:
            {
                var (s, e) = r.Bytes();
                if (!schema.Messages.TryGetValue(f.TypeName, out var sub)) throw new FormatException("unknown message type " + f.TypeName);
                Decode(L, schema, sub, r.Buffer, s, e);
                return;
            }
            case TString:
            case TBytes:
            {
                var (s, e) = r.Bytes();
                fixed (byte* p = &r.Buffer[0]) LuaNative.lua_pushlstring(L, p + s, (nuint)(e - s));
                return;
            }
            case TDouble: LuaNative.lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)r.Fixed64())); return;
            case TFloat: LuaNative.lua_pushnumber(L, BitConverter.UInt32BitsToSingle(r.Fixed32())); return;
            case TFixed64: LuaNative.lua_pushnumber(L, r.Fixed64()); return;
            case TSFixed64: LuaNative.lua_pushnumber(L, (long)r.Fixed64()); return;
            case TFixed32: LuaNative.lua_pushnumber(L, r.Fixed32()); return;
            case TSFixed32: LuaNative.lua_pushnumber(L, (int)r.Fixed32()); return;
            case TBool: LuaNative.lua_pushboolean(L, r.Varint() != 0 ? 1 : 0); return;
            case TUInt64: LuaNative.lua_pushnumber(L, r.Varint()); return;
            case TUInt32: LuaNative.lua_pushnumber(L, (uint)r.Varint()); return;
            case TInt32: LuaNative.lua_pushnumber(L, (int)r.Varint()); return;
            case TSInt32: { uint x = (uint)r.Varint(); LuaNative.lua_pushnumber(L, (int)(x >> 1) ^ -(int)(x & 1)); return; }
            case TSInt64: { ulong x = r.Varint(); LuaNative.lua_pushnumber(L, (long)(x >> 1) ^ -(long)(x & 1)); return; }
            case TEnum:
            {
                int v = (int)(long)r.Varint();
                if (schema.Enums.TryGetValue(f.TypeName, out var en) && en.Names.TryGetValue(v, out var name)) ArgCodec.PushString(L, name);
                else LuaNative.lua_pushnumber(L, v);
                return;
            }
            default: LuaNative.lua_pushnumber(L, (long)r.Varint()); return;
        }
    }

    private static void PushDefault(IntPtr L, PbSchema schema, PbField f)
    {
        switch (f.Type)
        {
            case TString:
            case TBytes:
                ArgCodec.PushString(L, f.Default ?? "");
                return;
            case TBool:
                LuaNative.lua_pushboolean(L, f.Default == "true" ? 1 : 0);
                return;
            case TEnum:
                if (f.Default != null) { ArgCodec.PushString(L, f.Default); return; }
                if (schema.Enums.TryGetValue(f.TypeName, out var en) && en.Names.TryGetValue(en.First, out var first)) ArgCodec.PushString(L, first);
                else LuaNative.lua_pushnumber(L, 0);
                return;
            case TMessage:
            case TGroup:
                LuaNative.lua_pushnil(L);
                return;
            default:
                LuaNative.lua_pushnumber(L, f.Default != null && double.TryParse(f.Default, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0);
                return;
        }
    }
}
