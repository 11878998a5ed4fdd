using Pelloran.Bramble;
using Pelloran.Bramble.Protobuf;

namespace Brackwater.Fuzz;

/// <summary>
/// The script module pb in a Lua state: "pb-schema" feeds pb.load mutated schemas (it answers true,
/// or nil and a message), "pb-message" feeds pb.decode mutated messages of each sample type (a
/// script error is its refusal) and encodes again what it decoded. A crash ends the process.
/// </summary>
public sealed class PbTarget : FuzzTarget, IDisposable
{
    private readonly bool _schema;
    private readonly LuaState _lua = new();
    private readonly LuaFunction _run;

    public PbTarget(bool schema)
    {
        _schema = schema;
        PbModule.Open(_lua);
        FuzzBindings.Install();
        _lua.Register(typeof(PbSink));
        _lua.DoString("""
            function fuzz_load(b)
              pb.clear()
              return pb.load(b)
            end
            function fuzz_decode(b)
              local taken = false
              for _, t in ipairs({ "fz.Bag", "fz.Tree" }) do
                local ok, m = pcall(pb.decode, t, b)
                if ok then
                  taken = true
                  pcall(pb.encode, t, m)
                end
              end
              return taken
            end
            """, "fuzz");
        _run = _lua.GetFunction(schema ? "fuzz_load" : "fuzz_decode")!;
    }

    public override string Name => _schema ? "pb-schema" : "pb-message";

    public override IReadOnlyList<byte[]> Seeds()
    {
        var schema = PbSamples.Schema();
        if (_schema) return [schema];
        _lua.GetFunction("fuzz_load")!.Call(schema);
        return PbSamples.Messages.Select(m =>
        {
            _lua.DoString("Brackwater.Fuzz.PbSink.Take(pb.encode('" + m.Type + "', " + m.Table + "))");
            return PbSink.Last!;
        }).ToArray();
    }

    public override bool Run(byte[] input)
    {
        var r = _run.Call(input)!;
        return r.Length > 0 && r[0] is true;
    }

    public void Dispose()
    {
        _run.Dispose();
        _lua.Dispose();
    }
}
