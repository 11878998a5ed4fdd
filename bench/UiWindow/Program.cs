// Windowed frame-rate comparison for the UI toolkit: a canvas (with its scaler at the 1334 × 750
// design size) holding 2,000 images and 200 text lines, each instantiated from an object template,
// run and drawn a frame at a time (event system, layout check, draw walk) through RaylibRenderer,
// against plain Raylib drawing the same rectangles and lines from arrays. Uncapped.
// Run under a display, e.g.: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/UiWindow -- --frames 300
using System.Diagnostics;
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Desktop;
using Raylib_cs;
using Color = Pelloran.Engine.Color;
using Font = Pelloran.Engine.Font;
using Image = Pelloran.Engine.Image;
using Texture = Pelloran.Engine.Texture;

int frames = 300, rounds = 2;
string? shot = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--rounds": rounds = int.Parse(args[++i]); break;
        case "--shot": shot = args[++i]; break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}; use --frames N --rounds N --shot file.png"); return 2;
    }
}
if (!DesktopWindow.DisplayAvailable) { Console.Error.WriteLine("no display: set DISPLAY or run under xvfb-run -a -s \"-screen 0 1280x720x24\""); return 1; }

const int Width = 1280, Height = 720, Images = 2000, Lines = 200, TextureCount = 16, ImageSize = 48;
string fontPath = SystemFonts.FindCjkFont() ?? "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
var font = SystemFonts.Load(fontPath);
var textures = Enumerable.Range(0, TextureCount).Select(BenchTextures.Make).ToArray();
var sprites = textures.Select(t => new Sprite(t.Name, t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), Vector4.Zero)).ToArray();
var lines = Enumerable.Range(0, Lines).Select(i => $"Line {i:000}: 第{i % 10}行 中文文本测试 The quick brown fox {i * 7 % 100}").ToArray();

using var window = new DesktopWindow("ui window bench", Width, Height) { TargetFrameRate = 0 };
var renderer = window.Renderer;

// ---- the toolkit side: templates read from files' text, one copy per image and line ----
var input = new InputState();
var world = new World(window, input);
var canvasObject = new SceneObject("Canvas", rectTransform: true);
canvasObject.AddComponent<Canvas>();
canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
var resolver = new BenchAssets(sprites, font);
var imageTemplate = TemplateFile.Read("""
{ "format": "pelloran.template", "version": 1, "objects": [ {
  "name": "Icon",
  "rectTransform": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [0, 0], "sizeDelta": [48, 48] },
  "components": [ { "type": "UIImage", "fields": { "Sprite": { "$asset": { "bundle": "bench", "name": "bench0" } }, "RaycastTarget": false } } ] } ] }
""", "icon.template.json", resolver);
var lineTemplate = TemplateFile.Read("""
{ "format": "pelloran.template", "version": 1, "objects": [ {
  "name": "Line",
  "rectTransform": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [0, 0], "sizeDelta": [320, 18] },
  "components": [ { "type": "UIText", "fields": { "Font": { "$asset": { "bundle": "bench", "name": "text" } }, "FontSize": 16,
    "Color": "#fff0c8", "HorizontalOverflow": "Overflow", "VerticalOverflow": "Overflow", "RaycastTarget": false } } ] } ] }
""", "line.template.json", resolver);

// Positions in design units, spread over the whole 1334 × 750 canvas as the plain window bench spreads them over its screen.
const int DesignW = 1334, DesignH = 750;
for (int i = 0; i < Images; i++)
{
    var o = SceneObject.Instantiate(imageTemplate.Root, canvasObject.Transform);
    o.GetComponent<UIImage>()!.Sprite = sprites[i % TextureCount];
    o.RectTransform!.AnchoredPosition = new Vector2((i * 37) % (DesignW - ImageSize), -((i * 101) % (DesignH - ImageSize)));
}
for (int i = 0; i < Lines; i++)
{
    var o = SceneObject.Instantiate(lineTemplate.Root, canvasObject.Transform);
    o.GetComponent<UIText>()!.Text = lines[i];
    o.RectTransform!.AnchoredPosition = new Vector2((i % 4) * 333 + 4, -((i / 4) * 15 % DesignH));
}

void ToolkitFrame(IRenderer r)
{
    input.BeginFrame();
    input.SetPointer(new Vector2(Width / 2f, Height / 2f)); // over the canvas: the event system raycasts each frame
    renderer.BeginFrame();
    world.Tick(1 / 60f);
    world.Draw(r);
    world.EndFrame();
    renderer.EndFrame();
}

// One recorded frame tells the plain side what the toolkit drew, in screen pixels.
var recorder = new RecordingRenderer(renderer);
ToolkitFrame(recorder);
if (recorder.Textures.Count != Images || recorder.Texts.Count != Lines)
{
    Console.Error.WriteLine($"the toolkit drew {recorder.Textures.Count} images and {recorder.Texts.Count} lines, not {Images} and {Lines}");
    return 1;
}
float drawnSize = recorder.Texts[0].size;

// ---- the plain side: its own uploads and a font atlas of exactly the code points drawn ----
var plainTextures = textures.ToDictionary(t => t, t => BenchTextures.Upload(t.Image));
var face = TrueTypeFaces.ExtractFace(font.Data, font.FaceIndex);
var codePoints = lines.SelectMany(l => l.EnumerateRunes()).Select(r => r.Value).Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
var plainFont = Raylib.LoadFontFromMemory(".ttf", face, (int)MathF.Round(drawnSize), codePoints, codePoints.Length);
var plainImages = recorder.Textures.Select(d => (tex: plainTextures[d.texture],
    src: new Rectangle(d.source.X, d.source.Y, d.source.Width, d.source.Height),
    dest: new Rectangle(d.dest.X, d.dest.Y, d.dest.Width, d.dest.Height),
    tint: new Raylib_cs.Color(d.tint.R, d.tint.G, d.tint.B, d.tint.A))).ToArray();
var plainLines = recorder.Texts.Select(t => (t.text, t.position, t.size, colour: new Raylib_cs.Color(t.color.R, t.color.G, t.color.B, t.color.A))).ToArray();
var clear = new Raylib_cs.Color(world.ClearColor.R, world.ClearColor.G, world.ClearColor.B, (byte)255);

void PlainFrame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(clear);
    foreach (var (tex, src, dest, tint) in plainImages) Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, tint);
    foreach (var (text, position, size, colour) in plainLines) Raylib.DrawTextEx(plainFont, text, position, size, 0, colour);
    Raylib.EndDrawing();
}

double Measure(Action frame)
{
    for (int i = 0; i < 20; i++) frame(); // warm-up: uploads, atlases, JIT
    GC.Collect();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) frame();
    return frames / sw.Elapsed.TotalSeconds;
}

Console.WriteLine($"window {Width}x{Height}, canvas {DesignW}x{DesignH} scaled {canvasObject.GetComponent<Canvas>()!.ScaleFactor:F3}, {frames} frames a round: " +
                  $"{Images} images ({TextureCount} textures) and {Lines} text lines ({drawnSize:F1} px, {Path.GetFileName(fontPath)}) from templates");
var ours = new List<double>();
var plain = new List<double>();
for (int r = 0; r < rounds; r++)
{
    ours.Add(Measure(() => ToolkitFrame(renderer)));
    plain.Add(Measure(PlainFrame));
    Console.WriteLine($"round {r + 1}: toolkit {ours[^1],8:F1} fps   plain Raylib {plain[^1],8:F1} fps");
}
double meanOurs = ours.Average(), meanPlain = plain.Average();
Console.WriteLine($"mean:    toolkit {meanOurs,8:F1} fps   plain Raylib {meanPlain,8:F1} fps   ratio toolkit/plain {meanOurs / meanPlain:F3}");

// The toolkit's own share of a frame: the same tick and draw walk into a renderer that draws nothing.
var nothing = new NullRenderer();
for (int i = 0; i < 20; i++) { input.BeginFrame(); world.Tick(1 / 60f); world.Draw(nothing); world.EndFrame(); }
var cpu = Stopwatch.StartNew();
for (int i = 0; i < frames; i++) { input.BeginFrame(); world.Tick(1 / 60f); world.Draw(nothing); world.EndFrame(); }
Console.WriteLine($"toolkit walk alone (tick + draw into a renderer that draws nothing): {cpu.Elapsed.TotalMilliseconds / frames:F3} ms a frame");

if (shot != null)
{
    renderer.BeginFrame();
    world.Tick(1 / 60f);
    world.Draw(renderer);
    renderer.SaveScreenshot(shot);
    world.EndFrame();
    renderer.EndFrame();
    Console.WriteLine($"screenshot written to {shot}");
}

world.Shutdown();
foreach (var t in plainTextures.Values) Raylib.UnloadTexture(t);
Raylib.UnloadFont(plainFont);
return 0;

/// <summary>The templates' asset references: the bench's sprites by name and its one font.</summary>
sealed class BenchAssets(Sprite[] sprites, Font font) : IAssetResolver
{
    public object? Resolve(string bundle, string name, Type expected) =>
        expected == typeof(Font) ? font : sprites.FirstOrDefault(s => s.Name == name);
}
