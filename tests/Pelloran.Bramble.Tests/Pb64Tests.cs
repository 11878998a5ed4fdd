/*
 * Round-trips 64-bit protobuf fields between the pb module and a Python script, so that a mistake
 * shared by the module's own encoder and decoder cannot hide. The constructor opens pb on a new
 * Lua state, loads the schema set and writes the script to a temporary directory. Decode tests
 * take hex from Python and inspect it in Lua; encode tests send Lua's hex to Python and compare
 * the printed fields. The last theory needs no Python and checks only the error texts. xUnit
 * builds a new instance for every case, so an option set through pb.option ends with its case.
 */
using System.Diagnostics;
using Pelloran.Bramble.Protobuf;

namespace Pelloran.Bramble.Tests;

/// <summary>
/// 64-bit integers through the pb module, checked against Python's protobuf (Debian's
/// python3-protobuf, installed by scripts/setup.sh) reading the same descriptor set.
/// </summary>
public sealed class Pb64Tests : IDisposable
{
    private const string Python = "/usr/bin/python3";
    /// <summary>
    /// Read by both sides: pb.loadfile in the constructor and the Python script through its first
    /// argument.
    /// </summary>
    private static readonly string Schemas = Path.Combine(AppContext.BaseDirectory, "schemas.pb");

    // encode FIELD=DECIMAL... -> hex of the message; decode HEX -> FIELD=DECIMAL lines of the 64-bit fields
    private const string Reference = """
        import sys
        from google.protobuf import descriptor_pb2, descriptor_pool, message_factory
        fds = descriptor_pb2.FileDescriptorSet()
        fds.ParseFromString(open(sys.argv[1], 'rb').read())
        pool = descriptor_pool.DescriptorPool()
        for f in fds.file: pool.Add(f)
        desc = pool.FindMessageTypeByName('bramble.test.Bag')
        make = getattr(message_factory, 'GetMessageClass', None)
        Bag = make(desc) if make else message_factory.MessageFactory(pool).GetPrototype(desc)
        m = Bag()
        if sys.argv[2] == 'encode':
            for kv in sys.argv[3:]:
                k, v = kv.split('=')
                if k == 'ids': m.ids.extend(int(x) for x in v.split(','))
                else: setattr(m, k, int(v))
            print(m.SerializeToString().hex())
        else:
            m.ParseFromString(bytes.fromhex(sys.argv[3]))
            for k in ('i64', 's64', 'sf64', 'u64', 'f64'): print(k + '=' + str(getattr(m, k)))
            print('ids=' + ','.join(str(x) for x in m.ids))
        """;

    private readonly LuaState _lua = new();
    private readonly TempDir _tmp = new();

    public Pb64Tests()
    {
        PbModule.Open(_lua);
        // Backslashes would start escapes inside the quoted Lua string, so the path is given
        // forward slashes. The assertion makes a failed load stop here and not as a puzzling
        // decode error later.
        Assert.Equal(true, _lua.DoString("return pb.loadfile('" + Schemas.Replace("\\", "/") + "')")[0]);
        File.WriteAllText(_tmp.Combine("reference.py"), Reference);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _tmp.Dispose();
    }

    /// <summary>
    /// Runs the script with the schema path first and then the given arguments, and returns its
    /// standard output. The script must already be in the temporary directory, and a non-zero exit
    /// fails the test with Python's error text.
    /// </summary>
    private string RunReference(params string[] args)
    {
        var psi = new ProcessStartInfo(Python) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(_tmp.Combine("reference.py"));
        psi.ArgumentList.Add(Schemas);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Started before the blocking read of standard output. If standard error were left unread,
        // a long traceback could fill its pipe and leave both processes waiting on each other.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "python3 with protobuf (python3-protobuf, scripts/setup.sh) failed: " + err.Result);
        // Drops the newline that print adds, which would otherwise break both the hex and the line
        // comparison.
        return output.Trim();
    }

    // (signed value for i64, s64, sf64; unsigned value for u64, f64)
    public static TheoryData<string, string> Values => new()
    {
        { "4611686018427387905", "4611686018427387905" },       // 2^62 + 1: read as 2^62 before
        { "-4611686018427387905", "18446744073709551615" },     // 2^64 - 1
        { "9223372036854775807", "9223372036854775809" },
        { "-9223372036854775808", "9007199254740993" },         // 2^53 + 1
        { "9007199254740992", "9007199254740992" },             // 2^53: still a plain number
        { "-12", "1" },
    };

    /// <summary>
    /// True when the value lies within plus or minus 2^53, where a Lua number holds every integer:
    /// 9007199254740992 passes, 9007199254740993 does not. Int128 is used because the inputs span
    /// both the signed and unsigned 64-bit ranges, and the absolute value of the least int64 does
    /// not fit in an Int64.
    /// </summary>
    private static bool Exact(string v) => Int128.Abs(Int128.Parse(v, System.Globalization.CultureInfo.InvariantCulture)) <= (Int128)1 << 53;

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_written_by_the_reference_decode_exactly(string signedValue, string unsignedValue)
    {
        // The second element, 7, puts a small value beside what may be a large one, so the list
        // also shows that the representation is chosen per element.
        var hex = RunReference("encode", "i64=" + signedValue, "s64=" + signedValue, "sf64=" + signedValue, "u64=" + unsignedValue, "f64=" + unsignedValue, "ids=" + signedValue + ",7");
        // each field as its type and its exact decimal text (a 64-bit number's text without LL/ULL)
        const string Show = """
            local t = pb.decode("bramble.test.Bag", (hex:gsub("..", function(h) return string.char(tonumber(h, 16)) end)))
            local function show(v)
              if type(v) == "number" then return "number " .. string.format("%.0f", v) end
              if type(v) == "string" then return "string " .. v end
              return tostring(require("ffi").typeof(v)) .. " " .. (tostring(v):gsub("U?LL$", ""))
            end
            return show(t.i64), show(t.s64), show(t.sf64), show(t.u64), show(t.f64), show(t.ids[1]), show(t.ids[2])
            """;
        // The Lua chunk reads this global, turning each pair of hex digits into one byte. It is
        // run three times on the same message while only the option changes.
        _lua["hex"] = hex;
        // Expected text for a signed field by default: 9007199254740992 gives "number
        // 9007199254740992", while 4611686018427387905 gives "ctype<int64_t> 4611686018427387905".
        string S(string v) => Exact(v) ? "number " + v : "ctype<int64_t> " + v;
        string U(string v) => Exact(v) ? "number " + v : "ctype<uint64_t> " + v;
        Assert.Equal(new object?[] { S(signedValue), S(signedValue), S(signedValue), U(unsignedValue), U(unsignedValue), S(signedValue), "number 7" }, _lua.DoString(Show));

        // Under this option small values become strings too, so even the 7 is expected as "string
        // 7".
        _lua.DoString("pb.option('int64_as_string')");
        string T(string v) => "string " + v;
        Assert.Equal(new object?[] { T(signedValue), T(signedValue), T(signedValue), T(unsignedValue), T(unsignedValue), T(signedValue), "string 7" }, _lua.DoString(Show));
        // Replaces the string option set above; the first field must then read as it did before
        // any option was set.
        _lua.DoString("pb.option('int64_as_number')");
        Assert.Equal(S(signedValue), _lua.DoString(Show)[0]);
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Sixty_four_bit_numbers_and_decimal_text_encode_exactly(string signedValue, string unsignedValue)
    {
        // LuaJIT's literals: 123LL is an int64_t, 123ULL a uint64_t (the least int64 has none of its own)
        var literals = (signedValue == "-9223372036854775808" ? "-9223372036854775807LL - 1" : signedValue + "LL") + ", " + unsignedValue + "ULL";
        // The same pair goes in once as LuaJIT 64-bit numbers and once as quoted decimal text, and
        // Python must read the same values from both.
        foreach (var how in new[] { "cdata", "text" })
        {
            // The cdata form compiles the literals with loadstring, while the text form quotes the
            // digits. Both turn the encoded bytes into hex, and the parentheses around gsub drop
            // its second result, the match count.
            var r = how == "cdata"
                ? _lua.DoString("local s, u = loadstring('return " + literals + "')() "
                    + "local b = pb.encode('bramble.test.Bag', { i64 = s, s64 = s, sf64 = s, u64 = u, f64 = u, ids = { s, 7 } }) return (b:gsub('.', function(c) return string.format('%02x', c:byte()) end))")
                : _lua.DoString("local s, u = '" + signedValue + "', '" + unsignedValue + "' "
                    + "local b = pb.encode('bramble.test.Bag', { i64 = s, s64 = s, sf64 = s, u64 = u, f64 = u, ids = { s, '7' } }) return (b:gsub('.', function(c) return string.format('%02x', c:byte()) end))");
            var decoded = RunReference("decode", (string)r[0]!);
            // The order follows the script's print loop, with ids last, so a change to one needs a
            // change to the other.
            Assert.Equal($"i64={signedValue}\ns64={signedValue}\nsf64={signedValue}\nu64={unsignedValue}\nf64={unsignedValue}\nids={signedValue},7", decoded);
        }
    }

    /// <summary>
    /// The first two rows are well-formed decimals just outside their range (2^63 for signed, -1
    /// for unsigned) and get the range error; the others are not acceptable number forms and get
    /// the type error.
    /// </summary>
    [Theory]
    [InlineData("i64 = '9223372036854775808'", "field 'i64' is out of range for a signed 64-bit integer")]
    [InlineData("u64 = '-1'", "field 'u64' is out of range for an unsigned 64-bit integer")]
    [InlineData("i64 = '12abc'", "field 'i64' must be a number, a 64-bit number or decimal text")]
    [InlineData("i64 = require('ffi').new('int[1]')", "field 'i64' must be a number, a 64-bit number or decimal text")]
    [InlineData("i64 = true", "field 'i64' must be a number, a 64-bit number or decimal text")]
    public void Values_a_64_bit_field_cannot_hold_are_refused(string field, string error)
    {
        var r = _lua.DoString("local ok, e = pcall(pb.encode, 'bramble.test.Bag', { " + field + " }) return ok, e");
        Assert.Equal(false, r[0]);
        // Compared from the end, so a position prefix in front of the message would not matter.
        Assert.EndsWith("pb.encode: " + error, (string)r[1]!);
    }
}
