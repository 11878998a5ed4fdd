/*
 * Converts between Lua tables and protobuf bytes by walking message types held in a schema kept
 * for each Lua state. Open creates that schema and registers the script functions, which find it
 * again through their state; a type has to be loaded before it can be encoded or decoded. Encoding
 * recurses through Encode and EncodeValue and hands failures back as text, while decoding recurses
 * through Decode and PushValue and throws FormatException; the registered functions restore the
 * Lua stack and raise either as a script error. Values travel on the Lua stack, so the helpers
 * depend on absolute indexes and on known slots being left behind.
 */
using System.Runtime.CompilerServices;
using Google.Protobuf;
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble.Protobuf;

/// <summary>
/// The script module "pb": schemas loaded from FileDescriptorSets that protoc writes
/// (--descriptor_set_out), messages encoded from and decoded to plain tables.
/// pb.load(bytes) / pb.loadfile(path) → true, or nil and a message;
/// pb.encode(type, table) → bytes; pb.decode(type, bytes) → table (enums as names, only the fields
/// present; 64-bit integers as numbers while a double holds them exactly, beyond ±2^53 as LuaJIT
/// 64-bit numbers (int64_t / uint64_t cdata), or every one as decimal text after
/// pb.option("int64_as_string"); encoding takes numbers, 64-bit numbers and decimal text);
/// pb.option(name) → true ("int64_as_number" or "int64_as_string"); pb.defaults(type) → table of every singular field's default;
/// pb.enum(type, name or number) → the other one; pb.type(name) → full name, short name, "message" or "enum";
/// pb.clear([type]). Schemas, messages and tables nested deeper than the state's limit
/// (<see cref="MaxDepthOf"/>, set when the module is opened) are refused with a script error, so that
/// no input can exhaust the stack.
/// </summary>
public static unsafe class PbModule
{
    /// <summary>
    /// Keyed weakly by state: an entry lives no longer than its state, even if the schema refers
    /// back to it through its maker function. Lookups use GetValue, which puts an empty schema in
    /// place when the state has none.
    /// </summary>
    private static readonly ConditionalWeakTable<LuaState, PbSchema> Schemas = new();
    /// <summary>
    /// The outermost message counts as level 1, so with 100 the hundredth level is still accepted
    /// and the next one refused.
    /// </summary>
    public const int DefaultMaxDepth = 100;

    /// <summary>How deep schemas (nested types), messages and encoded tables may nest in <paramref name="state"/>.</summary>
    public static int MaxDepthOf(LuaState state) => Schemas.GetValue(state, _ => new PbSchema()).MaxDepth;

    /// <summary>
    /// Short constant names, so that the types can serve as case labels in the switches below.
    /// </summary>
    private const int TDouble = PbTypes.Double, TFloat = PbTypes.Float, TInt64 = PbTypes.Int64, TUInt64 = PbTypes.UInt64, TInt32 = PbTypes.Int32,
        TFixed64 = PbTypes.Fixed64, TFixed32 = PbTypes.Fixed32, TBool = PbTypes.Bool, TString = PbTypes.String, TGroup = PbTypes.Group,
        TMessage = PbTypes.Message, TBytes = PbTypes.Bytes, TUInt32 = PbTypes.UInt32, TEnum = PbTypes.Enum, TSFixed32 = PbTypes.SFixed32,
        TSFixed64 = PbTypes.SFixed64, TSInt32 = PbTypes.SInt32, TSInt64 = PbTypes.SInt64;

    /// <summary>
    /// Creates the module table "pb" and registers it for require; <paramref name="maxDepth"/> is how deep
    /// this state's schemas, messages and encoded tables may nest (far above real schemas).
    /// </summary>
    public static void Open(LuaState state, int maxDepth = DefaultMaxDepth)
    {
        // Checked before anything is stored, so a refused call leaves the state's present schema
        // as it was.
        if (maxDepth < 1) throw new ArgumentOutOfRangeException(nameof(maxDepth), maxDepth, "the depth limit is at least 1");
        var made = new PbSchema { MaxDepth = maxDepth };
        // Replaces an existing entry: opening again forgets the loaded types and the chosen
        // integer option. The registered functions look the schema up on each call, so they see
        // the new one at once.
        Schemas.AddOrUpdate(state, made);
        // exact in 64-bit arithmetic: hi is the upper half (signed for int64_t), lo the lower (0 to 2^32 - 1)
        made.Int64Maker = state.DoString("""
            local ffi = require("ffi")
            local i64, u64 = ffi.typeof("int64_t"), ffi.typeof("uint64_t")
            return function(hi, lo, unsigned)
              if unsigned then return u64(hi) * 4294967296ULL + lo end
              return i64(hi) * 4294967296LL + lo
            end
            """, "pb")[0] as LuaFunction;
        // The option changes how later decodes push 64-bit integers; encoding accepts all the
        // forms whatever is set here.
        state.RegisterFunction("pb.option", static (L, s) =>
        {
            var schema = Schemas.GetValue(s, _ => new PbSchema());
            switch (ArgCodec.ToStr(L, 1))
            {
                case "int64_as_number": schema.Int64AsText = false; break;
                case "int64_as_string": schema.Int64AsText = true; break;
                default: return ArgCodec.Fail(L, "pb.option: unknown option " + (ArgCodec.ToStr(L, 1) ?? "(not text)") + " (int64_as_number, int64_as_string)");
            }
            LuaNative.lua_pushboolean(L, 1);
            return 1;
        });
        state.RegisterFunction("pb.load", static (L, s) => Load(L, s, ArgCodec.ToBytes(L, 1)));
        state.RegisterFunction("pb.loadfile", static (L, s) =>
        {
            // A path that can't be opened is an ordinary result, nil and a message, so a script
            // can test for it without a protected call.
            var path = ArgCodec.ToStr(L, 1);
            if (path == null || !File.Exists(path)) { LuaNative.lua_pushnil(L); ArgCodec.PushString(L, "cannot open " + path); return 2; }
            byte[] bytes;
            // The file can vanish or be unreadable although the check above found it; these two
            // kinds of exception become nil and a message too, and others pass through.
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LuaNative.lua_pushnil(L);
                ArgCodec.PushString(L, "cannot read " + path + ": " + e.Message);
                return 2;
            }
            return Load(L, s, bytes);
        });
        state.RegisterFunction("pb.clear", static (L, s) =>
        {
            // With a name, only the message or enum of exactly that name goes. Fields of other
            // messages that refer to it stay, and encoding or decoding a value of such a message
            // field then fails with "unknown message type".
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
            // The height is remembered because a failure can leave half-handled values on the
            // stack; they are dropped before the error message is pushed.
            int top = LuaNative.lua_gettop(L);
            var w = new PbBuffer();
            // The value at index 2 is the outermost message, level 1. Bytes reach the script only
            // when the whole table was encoded, so there is no partial result.
            var error = Encode(L, Schemas.GetValue(s, _ => new PbSchema()), msg, 2, w.Out, 1);
            if (error != null)
            {
                LuaNative.lua_settop(L, top);
                return ArgCodec.Fail(L, "pb.encode: " + error);
            }
            return ArgCodec.PushBytes(L, w.ToArray());
        });
        state.RegisterFunction("pb.decode", static (L, s) =>
        {
            var msg = Message(s, ArgCodec.ToStr(L, 1));
            if (msg == null) return ArgCodec.Fail(L, "pb.decode: unknown message type " + ArgCodec.ToStr(L, 1));
            // When ToBytes gives null the input counts as empty, and empty input decodes to an
            // empty table.
            var bytes = ArgCodec.ToBytes(L, 2) ?? Array.Empty<byte>();
            int top = LuaNative.lua_gettop(L);
            try
            {
                // The input gets a stream of its own, and so does each nested message, so the
                // nesting of known messages is bounded by the depth passed along here and not by
                // the stream's own recursion count.
                Decode(L, Schemas.GetValue(s, _ => new PbSchema()), msg, new CodedInputStream(bytes), 1);
            }
            catch (Exception e) when (e is FormatException or InvalidProtocolBufferException)
            {
                // A throw may come from several levels down, with the unfinished tables of each
                // level still on the stack; this removes them all.
                LuaNative.lua_settop(L, top);
                return ArgCodec.Fail(L, "pb.decode: " + e.Message);
            }
            return 1;
        });
        state.RegisterFunction("pb.defaults", static (L, s) =>
        {
            var schema = Schemas.GetValue(s, _ => new PbSchema());
            var msg = Message(s, ArgCodec.ToStr(L, 1));
            // An unknown type gives nil here, whereas pb.encode and pb.decode raise an error for
            // it.
            if (msg == null) { LuaNative.lua_pushnil(L); return 1; }
            NewTable(L, 0, msg.Fields.Count);
            foreach (var f in msg.Fields)
            {
                // Lists, maps, messages and groups have no single default value, so they get no
                // key in the result.
                if (f.Repeated || f.Type == TMessage || f.Type == TGroup) continue;
                ArgCodec.PushString(L, f.Name);
                PushDefault(L, schema, f);
                RawSet(L, -3);
            }
            return 1;
        });
        state.RegisterFunction("pb.enum", static (L, s) =>
        {
            var schema = Schemas.GetValue(s, _ => new PbSchema());
            var name = ArgCodec.ToStr(L, 1);
            if (name == null || !schema.Enums.TryGetValue(PbSchema.Normalize(name), out var en)) { LuaNative.lua_pushnil(L); return 1; }
            // A number is looked up as an int with its fraction cut, so 2.9 finds the name of
            // value 2. A number or name the enum lacks gives nil.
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
            // Messages are looked at first, so a name known as both is reported as a message.
            if (schema.Messages.ContainsKey(name)) kind = "message";
            else if (schema.Enums.ContainsKey(name)) kind = "enum";
            else return PushNil(L);
            ArgCodec.PushString(L, name);
            // The part after the last dot: ".game.Item" gives "Item". With no dot LastIndexOf
            // returns -1, the slice starts at 0 and the whole name is kept.
            ArgCodec.PushString(L, name[(name.LastIndexOf('.') + 1)..]);
            ArgCodec.PushString(L, kind);
            return 3;
        });
        // Runs last because it reads the global table pb that the registrations above fill;
        // afterwards require("pb") finds the module already loaded.
        state.DoString("package.loaded.pb = pb", "pb");
    }

    /// <summary>
    /// The module "protobuf.c", its least surface over the same schemas as pb: register(bytes)
    /// takes a FileDescriptorSet (true, or nil and a message), encode(type, table) → bytes,
    /// decode(type, bytes) → table. Nothing else of its usual interface is offered.
    /// </summary>
    public static void OpenProtobufC(LuaState state)
    {
        // Opens pb only when the state has no schema entry yet, since opening again would throw
        // away the types already loaded.
        if (!Schemas.TryGetValue(state, out _)) Open(state);
        state.DoString("""
            local pb = pb
            package.loaded["protobuf.c"] = { register = pb.load, encode = pb.encode, decode = pb.decode }
            """, "protobuf.c");
    }

    // Every allocation runs protected: a script finaliser failing in the collection step it may
    // start becomes this call's script error instead of ending the process.
    private static void NewTable(IntPtr L, int narr, int nrec) => LuaState.Check(L, ShimNative.bramble_createtable(L, narr, nrec));

    /// <summary>Pops key and value into the table at <paramref name="t"/>, raw.</summary>
    private static void RawSet(IntPtr L, int t) => LuaState.Check(L, ShimNative.bramble_prawset(L, t));

    /// <summary>Pops the top into element <paramref name="n"/> of the table at <paramref name="t"/>, raw.</summary>
    private static void RawSetI(IntPtr L, int t, int n) => LuaState.Check(L, ShimNative.bramble_prawseti(L, t, n));

    /// <summary>
    /// Reserves eight slots for one level of encoding or decoding. A result other than 0 leaves an
    /// error value on the stack, which is popped so that the caller can report the failure in its
    /// own words. Code that holds more values per level has to raise the number.
    /// </summary>
    private static bool HasStack(IntPtr L)
    {
        if (ShimNative.bramble_checkstack(L, 8) == 0) return true;
        LuaNative.lua_pop(L, 1);
        return false;
    }

    /// <summary>
    /// Returns the count of results, so that it can stand as one branch of a return expression
    /// beside the ArgCodec push calls.
    /// </summary>
    private static int PushNil(IntPtr L)
    {
        LuaNative.lua_pushnil(L);
        return 1;
    }

    /// <summary>
    /// Gives null both for a missing name and for an unknown type; the callers choose between an
    /// error and nil.
    /// </summary>
    private static PbMessage? Message(LuaState s, string? name) =>
        name != null && Schemas.GetValue(s, _ => new PbSchema()).Messages.TryGetValue(PbSchema.Normalize(name), out var m) ? m : null;

    /// <summary>
    /// Shared end of pb.load and pb.loadfile. Null bytes and a malformed or too deeply nested
    /// schema that raises FormatException give nil and a message as two results; success gives
    /// true.
    /// </summary>
    private static int Load(IntPtr L, LuaState s, byte[]? bytes)
    {
        if (bytes == null) { LuaNative.lua_pushnil(L); ArgCodec.PushString(L, "bytes expected"); return 2; }
        try
        {
            var schema = Schemas.GetValue(s, _ => new PbSchema());
            schema.Load(bytes, schema.MaxDepth);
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

    private static int WireType(int type) => PbTypes.WireType(type);

    private static bool Packable(int type) => PbTypes.Packable(type);

    /// <summary>A place to encode into: a stream whose bytes are taken once it is complete.</summary>
    private sealed class PbBuffer
    {
        /// <summary>
        /// Created without a given array, which is what lets Take reach the underlying buffer
        /// through GetBuffer.
        /// </summary>
        private readonly MemoryStream _bytes = new();
        public readonly CodedOutputStream Out;

        public PbBuffer() { Out = new CodedOutputStream(_bytes, leaveOpen: true); }

        /// <summary>
        /// Hands the bytes over without copying them. The flush comes first because the coded
        /// stream holds back written bytes, and the slice is needed because the array is usually
        /// longer than its contents. The result shares the array, so nothing may be written to this
        /// buffer afterwards.
        /// </summary>
        public ByteString Take()
        {
            Out.Flush();
            return UnsafeByteOperations.UnsafeWrap(_bytes.GetBuffer().AsMemory(0, (int)_bytes.Length));
        }

        /// <summary>
        /// Unlike Take this copies, giving an array of exactly the written length for the final
        /// push to Lua.
        /// </summary>
        public byte[] ToArray()
        {
            Out.Flush();
            return _bytes.ToArray();
        }
    }

    private static string TooDeep(PbSchema schema) => "nested deeper than " + schema.MaxDepth + " levels";

    // ---- encoding: the table at index t ----

    private static string? Encode(IntPtr L, PbSchema schema, PbMessage msg, int t, CodedOutputStream w, int depth)
    {
        // a table that holds itself would otherwise recurse until the process dies
        if (depth > schema.MaxDepth || !HasStack(L)) return "message " + TooDeep(schema);
        // Driven by the schema, not by the table: keys that name no field are passed over
        // silently, and fields are written in the order of the list. A nil field writes nothing,
        // whatever its label, while a value equal to the default is written.
        foreach (var f in msg.Fields)
        {
            ArgCodec.PushString(L, f.Name);
            // Raw access, so no metamethod of the script's table runs in the middle of encoding.
            // The lookup replaces the pushed name by the value. The index t has to be absolute,
            // because a relative one would shift with the push.
            LuaNative.lua_rawget(L, t);
            int v = LuaNative.lua_gettop(L);
            string? error = null;
            if (LuaNative.lua_type(L, v) != (int)LuaValueKind.Nil)
            {
                if (!f.Repeated) error = EncodeValue(L, schema, f, v, w, true, depth);
                else if (LuaNative.lua_type(L, v) != (int)LuaValueKind.Table) error = "field '" + f.Name + "' must be a table";
                else if (schema.Messages.TryGetValue(f.TypeName, out var entry) && entry.IsMapEntry) error = EncodeMap(L, schema, f, entry, v, w, depth);
                else error = EncodeList(L, schema, msg, f, v, w, depth);
            }
            // Drops the value and whatever a failed nested call left above it, so each field
            // starts from the same height and a returned error leaves no residue at this level.
            LuaNative.lua_settop(L, v - 1);
            if (error != null) return error;
        }
        return null;
    }

    /// <summary>
    /// Writes elements 1 to n, either each with its own tag or packed behind one tag. For field 5
    /// holding {1, 300} as int32, packed gives 2A 03 01 AC 02 and unpacked gives 28 01 28 AC 02.
    /// </summary>
    private static string? EncodeList(IntPtr L, PbSchema schema, PbMessage msg, PbField f, int list, CodedOutputStream w, int depth)
    {
        // The raw length operator decides how much is written. A nil inside that range isn't
        // skipped: EncodeValue refuses it as a value of the wrong type.
        int n = (int)LuaNative.lua_objlen(L, list);
        // An explicit packed option in the schema wins; without one, proto3 messages pack and
        // others don't. Types that can't be packed stay unpacked whatever the option says.
        bool packed = Packable(f.Type) && (f.Packed ?? msg.Proto3);
        var inner = packed ? new PbBuffer() : null;
        for (int i = 1; i <= n; i++)
        {
            LuaNative.lua_rawgeti(L, list, i);
            var error = EncodeValue(L, schema, f, LuaNative.lua_gettop(L), inner?.Out ?? w, !packed, depth);
            LuaNative.lua_pop(L, 1);
            if (error != null) return error;
        }
        // An empty list writes no bytes at all, so after a round trip the field is absent from the
        // decoded table instead of being an empty table.
        if (inner != null && n > 0)
        {
            w.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            w.WriteBytes(inner.Take());
        }
        return null;
    }

    /// <summary>
    /// On the wire a map is a repeated message whose field 1 is the key and field 2 the value, so
    /// each pair is built in a buffer of its own. The pairs come out in lua_next's order, which Lua
    /// leaves unspecified, so equal maps can give different bytes.
    /// </summary>
    private static string? EncodeMap(IntPtr L, PbSchema schema, PbField f, PbMessage entry, int map, CodedOutputStream w, int depth)
    {
        if (!entry.ByNumber.TryGetValue(1, out var kf) || !entry.ByNumber.TryGetValue(2, out var vf)) return "bad map entry " + entry.FullName;
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, map) != 0)
        {
            // a copy of the key: converting the key itself to text would derail lua_next
            LuaNative.lua_pushvalue(L, -2);
            // The stack now holds the key, the value and the copied key from bottom to top: top is
            // the copy and top - 1 the value.
            int top = LuaNative.lua_gettop(L);
            var sub = new PbBuffer();
            // The value is encoded only if the key succeeded. The entry counts as a level of its
            // own, so a message held as a map value sits two levels below the message with the
            // map, just as in decoding.
            var error = EncodeValue(L, schema, kf, top, sub.Out, true, depth + 1) ?? EncodeValue(L, schema, vf, top - 1, sub.Out, true, depth + 1);
            if (error != null)
            {
                LuaNative.lua_settop(L, map);
                return error;
            }
            w.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            w.WriteBytes(sub.Take());
            // Removes the copy and the value but leaves the original key, which lua_next needs to
            // find the following pair.
            LuaNative.lua_pop(L, 2);
        }
        return null;
    }

    /// <summary>
    /// Writes the single value at index v, or returns the reason it can't. With tagged false, as
    /// for the elements of a packed list, only the bare value is written.
    /// </summary>
    private static string? EncodeValue(IntPtr L, PbSchema schema, PbField f, int v, CodedOutputStream w, bool tagged, int depth)
    {
        int lt = LuaNative.lua_type(L, v);
        if (f.Type == TMessage)
        {
            if (lt != (int)LuaValueKind.Table) return "field '" + f.Name + "' must be a table";
            if (!schema.Messages.TryGetValue(f.TypeName, out var sub)) return "unknown message type " + f.TypeName;
            // The length goes before the content on the wire and isn't known until the content is
            // encoded, so the nested message is first built apart. An empty table still writes its
            // tag and a length of 0, which keeps it distinct from an absent field.
            var inner = new PbBuffer();
            var error = Encode(L, schema, sub, v, inner.Out, depth + 1);
            if (error != null) return error;
            w.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            w.WriteBytes(inner.Take());
            return null;
        }
        if (f.Type == TString || f.Type == TBytes)
        {
            // Numbers are accepted as their Lua text, so 12 is written as the two characters "12";
            // booleans and tables are refused.
            if (lt != (int)LuaValueKind.String && lt != (int)LuaValueKind.Number) return "field '" + f.Name + "' must be a string";
            // a number's text is made (allocated) by the conversion: protected, on a copy
            bool converted = lt == (int)LuaValueKind.Number;
            if (converted)
            {
                LuaState.Check(L, ShimNative.bramble_tostring(L, v));
                v = LuaNative.lua_gettop(L);
            }
            // The pointer leads into Lua's own memory and holds only while the string is on the
            // stack, so the bytes are copied before the pop below. The length is taken from Lua,
            // so zero bytes inside the string survive.
            var p = LuaNative.lua_tolstring(L, v, out var len);
            if (tagged) w.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            w.WriteBytes(ByteString.CopyFrom(new ReadOnlySpan<byte>(p, (int)len)));
            if (converted) LuaNative.lua_pop(L, 1);
            return null;
        }
        // Leaves before the value becomes a double, which could not hold every 64-bit integer
        // exactly.
        if (Is64(f.Type)) return Encode64(L, f, v, lt, w, tagged);
        double d;
        if (f.Type == TBool)
        {
            if (lt != (int)LuaValueKind.Boolean) return "field '" + f.Name + "' must be a boolean";
            d = LuaNative.lua_toboolean(L, v);
        }
        else if (f.Type == TEnum && lt == (int)LuaValueKind.String)
        {
            // A name has to exist in the enum. A number given for an enum field takes the branch
            // below instead and is written without a lookup.
            var name = ArgCodec.ToStr(L, v)!;
            if (!schema.Enums.TryGetValue(f.TypeName, out var en) || !en.Values.TryGetValue(name, out var ev))
                return "unknown enum value '" + name + "' for field '" + f.Name + "'";
            d = ev;
        }
        else
        {
            // Strict about the type: the text "5" is refused here, though a 64-bit field accepts
            // it.
            if (lt != (int)LuaValueKind.Number) return "field '" + f.Name + "' must be a number";
            d = LuaNative.lua_tonumber(L, v);
        }
        if (tagged) w.WriteTag(f.Number, (WireFormat.WireType)WireType(f.Type));
        // The type picks the encoding, and the casts to integers cut the fraction, so 2.9 is
        // written as 2.
        switch (f.Type)
        {
            case TDouble: w.WriteDouble(d); break;
            case TFloat: w.WriteFloat((float)d); break;
            case TFixed64: w.WriteFixed64((ulong)d); break;
            case TSFixed64: w.WriteSFixed64((long)d); break;
            case TFixed32: w.WriteFixed32((uint)d); break;
            case TSFixed32: w.WriteSFixed32((int)d); break;
            case TUInt64: w.WriteUInt64((ulong)d); break;
            case TUInt32: w.WriteUInt32((uint)d); break;
            case TSInt32: w.WriteSInt32((int)d); break;
            case TSInt64: w.WriteSInt64((long)d); break;
            default: w.WriteInt64((long)d); break; // int32, int64, bool, enum: negative numbers take ten bytes
        }
        return null;
    }

    private static bool Is64(int type) => type is TInt64 or TUInt64 or TSInt64 or TFixed64 or TSFixed64;

    private static bool IsUnsigned64(int type) => type is TUInt64 or TFixed64;

    private const int CData = 10; // LuaJIT's type tag of FFI values

    // A 64-bit field takes a number, a 64-bit FFI number (its text ends in LL or ULL) or decimal text.
    private static string? Encode64(IntPtr L, PbField f, int v, int lt, CodedOutputStream w, bool tagged)
    {
        // Wide enough for both the signed and the unsigned 64-bit range, so one variable and one
        // range check serve all five types.
        Int128 x;
        if (lt == (int)LuaValueKind.Number)
        {
            double d = LuaNative.lua_tonumber(L, v);
            // as before for numbers: the fraction is cut
            x = double.IsFinite(d) && Math.Abs(d) < 1.9e19 ? (Int128)d : Int128.MaxValue;
        }
        else if (lt == (int)LuaValueKind.String || lt == CData)
        {
            // An FFI number is read through its text: "123ULL" becomes "123" and "-5LL" becomes
            // "-5". ULL is tested first because it ends in LL as well, and cutting only two
            // characters would leave a stray U. Other FFI values lack the suffix, get null and are
            // refused below.
            string? text;
            if (lt == CData)
            {
                LuaState.Check(L, ShimNative.bramble_tostring(L, v));
                text = ArgCodec.ToStr(L, -1);
                LuaNative.lua_pop(L, 1);
                text = text == null ? null
                    : text.EndsWith("ULL", StringComparison.Ordinal) ? text[..^3]
                    : text.EndsWith("LL", StringComparison.Ordinal) ? text[..^2] : null;
            }
            else text = ArgCodec.ToStr(L, v);
            // Only digits with an optional leading sign pass, so "5.0", "1e3" and " 5" are
            // refused. The invariant culture keeps the system's language settings out of it.
            if (text == null || !Int128.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out x))
                return "field '" + f.Name + "' must be a number, a 64-bit number or decimal text";
        }
        else return "field '" + f.Name + "' must be a number, a 64-bit number or decimal text";
        // Out-of-range values are refused, not wrapped: -1 for a uint64 field is an error. NaN,
        // infinities and numbers of 1.9e19 or more in size were turned into Int128.MaxValue above,
        // which lies outside both ranges and so ends here.
        bool unsigned = IsUnsigned64(f.Type);
        if (unsigned ? x < 0 || x > ulong.MaxValue : x < long.MinValue || x > long.MaxValue)
            return "field '" + f.Name + "' is out of range for " + (unsigned ? "an unsigned" : "a signed") + " 64-bit integer";
        if (tagged) w.WriteTag(f.Number, (WireFormat.WireType)WireType(f.Type));
        switch (f.Type)
        {
            case TFixed64: w.WriteFixed64((ulong)x); break;
            case TSFixed64: w.WriteSFixed64((long)x); break;
            case TUInt64: w.WriteUInt64((ulong)x); break;
            case TSInt64: w.WriteSInt64((long)x); break;
            default: w.WriteInt64((long)x); break;
        }
        return null;
    }

    /// <summary>
    /// The limit of 2^53, or 9007199254740992: the next integer, 9007199254740993, has no double of
    /// its own and would be rounded.
    /// </summary>
    private const long Exact = 1L << 53;

    // A decoded 64-bit integer: a number while a double holds it exactly, else a 64-bit FFI number;
    // decimal text when the state asked for it.
    private static void Push64(IntPtr L, PbSchema schema, long signedValue, ulong unsignedValue, bool unsigned)
    {
        // With this option small values become text as well, so a script sees one type for every
        // 64-bit field.
        if (schema.Int64AsText)
        {
            ArgCodec.PushString(L, unsigned ? unsignedValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : signedValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (unsigned ? unsignedValue <= Exact : signedValue >= -Exact && signedValue <= Exact)
        {
            LuaNative.lua_pushnumber(L, unsigned ? unsignedValue : signedValue);
            return;
        }
        ulong bits = unsigned ? unsignedValue : (ulong)signedValue;
        // Reached only by values beyond the exact range, so a state without the maker can still
        // decode smaller ones.
        var maker = schema.Int64Maker ?? throw new FormatException("64-bit numbers need the FFI");
        LuaState.Check(L, ShimNative.bramble_checkstack(L, 5));
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, maker.Reference);
        // The upper half keeps its sign for signed values and the lower half is always unsigned.
        // For -9007199254740993 they are -2097153 and 4294967295, and -2097153 * 4294967296 +
        // 4294967295 gives the value back. Each half fits a double exactly.
        LuaNative.lua_pushnumber(L, unsigned ? (double)(uint)(bits >> 32) : (double)(int)(uint)(bits >> 32));
        LuaNative.lua_pushnumber(L, (uint)bits);
        LuaNative.lua_pushboolean(L, unsigned ? 1 : 0);
        // Called protected with three arguments and one result. On success the new number is left
        // on top as the pushed value; on failure the error is popped and rethrown as the
        // FormatException that pb.decode reports.
        if (ShimNative.bramble_pcall(L, 3, 1) != 0)
        {
            var msg = ErrorText.Of(L, -1);
            LuaNative.lua_pop(L, 1);
            throw new FormatException("making a 64-bit number: " + msg);
        }
    }

    // ---- decoding: pushes one table ----

    // The library's texts name its own types; scripts get what was being read.
    private static T Read<T>(CodedInputStream r, Func<CodedInputStream, T> read, string what)
    {
        // Runs one read and turns the library's exception into a FormatException with a short
        // text. The kind is recognised by words in the library's message; anything else, such as
        // input that ends early, gets the caller's description. The first exception is kept as the
        // inner one.
        try { return read(r); }
        catch (InvalidProtocolBufferException e)
        {
            var m = e.Message;
            throw new FormatException(
                m.Contains("malformed", StringComparison.OrdinalIgnoreCase) ? "malformed varint"
                : m.Contains("invalid tag", StringComparison.OrdinalIgnoreCase) ? "invalid tag"
                : m.Contains("wire type", StringComparison.OrdinalIgnoreCase) ? "invalid wire type"
                : what, e);
        }
    }

    /// <summary>
    /// Nested messages, map entries and packed lists are read from separate streams over the bytes
    /// returned here, so a wrong length inside one of them can't reach into the fields that follow
    /// it.
    /// </summary>
    private static ByteString ReadBytes(CodedInputStream r) => Read(r, static r => r.ReadBytes(), "truncated length-delimited field");

    /// <summary>
    /// Pushes one table for the message and consumes its stream to the end. When it throws, the
    /// unfinished table stays on the stack for pb.decode to remove.
    /// </summary>
    private static void Decode(IntPtr L, PbSchema schema, PbMessage msg, CodedInputStream r, int depth)
    {
        // each level holds a few stack slots and a managed frame: both are bounded here
        if (depth > schema.MaxDepth || !HasStack(L)) throw new FormatException("message " + TooDeep(schema));
        NewTable(L, 0, msg.Fields.Count);
        int t = LuaNative.lua_gettop(L);
        while (true)
        {
            uint tag = Read(r, static r => r.ReadTag(), "truncated varint");
            // The stream reports its end as tag 0; a zero tag in the data itself makes the library
            // throw instead, so this can't stop early on bad input.
            if (tag == 0) break;
            int num = WireFormat.GetTagFieldNumber(tag), wt = (int)WireFormat.GetTagWireType(tag);
            // A field number the schema doesn't know is skipped by its wire type and leaves no
            // trace in the table, so data from a newer schema still decodes.
            if (!msg.ByNumber.TryGetValue(num, out var f))
            {
                Read(r, static r => { r.SkipLastField(); return 0; }, "truncated field");
                continue;
            }
            // If a singular field occurs more than once, each value overwrites the one before and
            // the last stays.
            if (!f.Repeated)
            {
                ArgCodec.PushString(L, f.Name);
                PushValue(L, schema, f, r, wt, depth);
                RawSet(L, t);
                continue;
            }
            // the list (or map) table of the field, made on first use
            ArgCodec.PushString(L, f.Name);
            LuaNative.lua_rawget(L, t);
            if (LuaNative.lua_type(L, -1) != (int)LuaValueKind.Table)
            {
                LuaNative.lua_pop(L, 1);
                NewTable(L, 0, 0);
                // The new table is stored under the field's name while a second reference stays on
                // the stack, so elements added to it below land in the message's table too.
                ArgCodec.PushString(L, f.Name);
                LuaNative.lua_pushvalue(L, -2);
                RawSet(L, t);
            }
            int list = LuaNative.lua_gettop(L);
            if (schema.Messages.TryGetValue(f.TypeName, out var entry) && entry.IsMapEntry)
            {
                // A map entry is always length-delimited; any other wire type is an error.
                if (wt != 2) throw new FormatException("field '" + f.Name + "' has wire type " + wt);
                DecodeMapEntry(L, schema, entry, ReadBytes(r).CreateCodedInput(), list, depth + 1);
            }
            else if (wt == 2 && Packable(f.Type))
            {
                // Packed data is taken whenever a packable field arrives length-delimited, even if
                // the schema calls the field unpacked; the branch below takes single elements
                // likewise. Both append, so a list split over several occurrences comes out whole.
                var pr = ReadBytes(r).CreateCodedInput();
                while (!pr.IsAtEnd)
                {
                    // Packed elements carry no tags, so the type's own wire type is passed to
                    // satisfy the check in PushValue.
                    PushValue(L, schema, f, pr, WireType(f.Type), depth);
                    RawSetI(L, list, (int)LuaNative.lua_objlen(L, list) + 1);
                }
            }
            else
            {
                PushValue(L, schema, f, r, wt, depth);
                RawSetI(L, list, (int)LuaNative.lua_objlen(L, list) + 1);
            }
            // Removes the list, and the message table is on top again for the next field.
            LuaNative.lua_settop(L, t);
        }
    }

    /// <summary>
    /// Decodes the entry as an ordinary message into a temporary table, then moves its key and
    /// value into the map at the given index. The stack is back at its former height on each normal
    /// return.
    /// </summary>
    private static void DecodeMapEntry(IntPtr L, PbSchema schema, PbMessage entry, CodedInputStream r, int map, int depth)
    {
        Decode(L, schema, entry, r, depth);
        int e = LuaNative.lua_gettop(L);
        var kf = entry.ByNumber.GetValueOrDefault(1);
        var vf = entry.ByNumber.GetValueOrDefault(2);
        if (kf == null || vf == null) { LuaNative.lua_settop(L, e - 1); return; }
        ArgCodec.PushString(L, kf.Name);
        LuaNative.lua_rawget(L, e);
        // An encoder may leave out a key equal to its default, so an absent key counts as the
        // default: an entry with only the value 7 and an int32 key sets element 0 to 7.
        if (LuaNative.lua_type(L, -1) == (int)LuaValueKind.Nil) { LuaNative.lua_pop(L, 1); PushDefault(L, schema, kf); }
        // A nil or NaN key would make the raw set raise inside this managed frame; the schema check
        // at load rules both out, and an entry that still has one is dropped.
        int kt = LuaNative.lua_type(L, -1);
        if (kt == (int)LuaValueKind.Nil || kt == (int)LuaValueKind.Number && double.IsNaN(LuaNative.lua_tonumber(L, -1)))
        {
            LuaNative.lua_settop(L, e - 1);
            return;
        }
        ArgCodec.PushString(L, vf.Name);
        LuaNative.lua_rawget(L, e);
        if (LuaNative.lua_type(L, -1) == (int)LuaValueKind.Nil) { LuaNative.lua_pop(L, 1); PushDefault(L, schema, vf); }
        // The key and value on top go into the map; a repeated key overwrites the earlier value.
        RawSet(L, map);
        LuaNative.lua_settop(L, e - 1);
    }

    /// <summary>
    /// Pushes exactly one value for the field, whose tag the caller has already read. A known field
    /// with an unexpected wire type is an error and isn't skipped like an unknown field.
    /// </summary>
    private static void PushValue(IntPtr L, PbSchema schema, PbField f, CodedInputStream r, int wt, int depth)
    {
        if (wt != WireType(f.Type)) throw new FormatException("field '" + f.Name + "' has wire type " + wt);
        switch (f.Type)
        {
            case TMessage:
            {
                var bytes = ReadBytes(r);
                if (!schema.Messages.TryGetValue(f.TypeName, out var sub)) throw new FormatException("unknown message type " + f.TypeName);
                Decode(L, schema, sub, bytes.CreateCodedInput(), depth + 1);
                return;
            }
            case TString:
            case TBytes:
            {
                // Both types give a Lua string with the bytes unchanged; text isn't checked for
                // being valid UTF-8.
                var bytes = ReadBytes(r);
                ArgCodec.PushSpan(L, bytes.Span);
                return;
            }
            case TDouble: LuaNative.lua_pushnumber(L, Read(r, static r => r.ReadDouble(), "truncated fixed64")); return;
            case TFloat: LuaNative.lua_pushnumber(L, Read(r, static r => r.ReadFloat(), "truncated fixed32")); return;
            // Push64 looks at only one of its two value arguments, chosen by the last one, so the
            // other is passed as 0.
            case TFixed64: Push64(L, schema, 0, Read(r, static r => r.ReadFixed64(), "truncated fixed64"), true); return;
            case TSFixed64: Push64(L, schema, Read(r, static r => r.ReadSFixed64(), "truncated fixed64"), 0, false); return;
            case TFixed32: LuaNative.lua_pushnumber(L, Read(r, static r => r.ReadFixed32(), "truncated fixed32")); return;
            case TSFixed32: LuaNative.lua_pushnumber(L, Read(r, static r => r.ReadSFixed32(), "truncated fixed32")); return;
            case TBool: LuaNative.lua_pushboolean(L, Read(r, static r => r.ReadBool(), "truncated varint") ? 1 : 0); return;
            case TUInt64: Push64(L, schema, 0, Read(r, static r => r.ReadUInt64(), "truncated varint"), true); return;
            case TUInt32: LuaNative.lua_pushnumber(L, Read(r, static r => r.ReadUInt32(), "truncated varint")); return;
            case TInt32: LuaNative.lua_pushnumber(L, Read(r, static r => r.ReadInt32(), "truncated varint")); return;
            case TSInt32: LuaNative.lua_pushnumber(L, Read(r, static r => r.ReadSInt32(), "truncated varint")); return;
            case TSInt64: Push64(L, schema, Read(r, static r => r.ReadSInt64(), "truncated varint"), 0, false); return;
            case TEnum:
            {
                int v = Read(r, static r => r.ReadEnum(), "truncated varint");
                // A value without a name stays a number, so it isn't lost, and pb.encode accepts
                // it in that form again.
                if (schema.Enums.TryGetValue(f.TypeName, out var en) && en.Names.TryGetValue(v, out var name)) ArgCodec.PushString(L, name);
                else LuaNative.lua_pushnumber(L, v);
                return;
            }
            case TInt64: Push64(L, schema, Read(r, static r => r.ReadInt64(), "truncated varint"), 0, false); return;
            default: LuaNative.lua_pushnumber(L, Read(r, static r => r.ReadInt64(), "truncated varint")); return;
        }
    }

    /// <summary>
    /// Pushes one value, for pb.defaults and for map entries that lack their key or value. The
    /// schema holds defaults as text, so each type converts its own.
    /// </summary>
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
                // The schema's default is already the name of a value. Without one, the enum's
                // First value is used by name, or the number 0 if the enum or that name isn't
                // known.
                if (f.Default != null) { ArgCodec.PushString(L, f.Default); return; }
                if (schema.Enums.TryGetValue(f.TypeName, out var en) && en.Names.TryGetValue(en.First, out var first)) ArgCodec.PushString(L, first);
                else LuaNative.lua_pushnumber(L, 0);
                return;
            case TMessage:
            case TGroup:
                LuaNative.lua_pushnil(L);
                return;
            default:
                // A missing default or one that doesn't parse gives 0; the invariant culture makes
                // the dot the decimal sign on every system.
                LuaNative.lua_pushnumber(L, f.Default != null && double.TryParse(f.Default, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0);
                return;
        }
    }
}
