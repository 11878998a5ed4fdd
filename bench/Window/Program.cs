// Windowed frame-rate comparison: the same scene (2,000 textured images and 200 text lines
// a frame) drawn through RaylibRenderer and through plain Raylib calls, uncapped. Plain Raylib is a
// peer, not a floor: its text path (DrawTextEx per line) is slower than our cached text.
// Run under a display, e.g.: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Window -- --frames 300
using System.Diagnostics;
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Desktop;
using Raylib_cs;
using Color = Pelloran.Engine.Color;
using Font = Pelloran.Engine.Font;
using Image = Pelloran.Engine.Image;
using Texture = Pelloran.Engine.Texture;

int frames = 300, rounds = 2, imageSize = 48, textureCount = 16, lineCount = 200;
string? shot = null;
// Each option consumes the argument after it through ++i. An unknown one ends the run with code 2
// before any window opens.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--rounds": rounds = int.Parse(args[++i]); break;
        case "--image-size": imageSize = int.Parse(args[++i]); break;
        case "--textures": textureCount = int.Parse(args[++i]); break;
        case "--lines": lineCount = int.Parse(args[++i]); break;
        case "--shot": shot = args[++i]; break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}; use --frames N --rounds N --image-size PX --textures N --lines N --shot file.png"); return 2;
    }
}
if (!DesktopWindow.DisplayAvailable) { Console.Error.WriteLine("no display: set DISPLAY or run under xvfb-run -a -s \"-screen 0 1280x720x24\""); return 1; }

const int Width = 1280, Height = 720, Images = 2000, TextSize = 16;
int Lines = lineCount;
string fontPath = SystemFonts.FindCjkFont() ?? "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
var font = SystemFonts.Load(fontPath);
var lines = Enumerable.Range(0, Math.Max(Lines, 20)).Select(i => $"Line {i:000}: 第{i % 10}行 中文文本测试 The quick brown fox {i * 7 % 100}").ToArray();
var textures = Enumerable.Range(0, textureCount).Select(BenchTextures.Make).ToArray();
// The modulus keeps the whole image inside the window, provided imageSize is below Height. At 48
// px, image 40 lands at x = 1480 % 1232 = 248, y = 4040 % 672 = 8.
Rect ImageDest(int i) => new((i * 37) % (Width - imageSize), (i * 101) % (Height - imageSize), imageSize, imageSize);
Vector2 LinePos(int i) => new((i % 4) * 320 + 4, (i / 4) * 14 % Height);
var textColour = new Color(255, 240, 200);

using var window = new DesktopWindow("window bench", Width, Height) { TargetFrameRate = 0 };
var renderer = window.Renderer;

// Has to draw the same scene as PlainFrame: a change to the counts, colours or order here needs
// the same change there, or the ratio stops comparing like with like.
void OursFrame()
{
    renderer.BeginFrame();
    renderer.Clear(new Color(20, 24, 32));
    for (int i = 0; i < Images; i++)
    {
        // Textures rotate with the image number, so with more than one texture neighbouring draws
        // always switch texture. textureCount must be at least 1.
        var t = textures[i % textureCount];
        renderer.DrawTexture(t, new Rect(0, 0, t.Width, t.Height), ImageDest(i), Color.White);
    }
    for (int i = 0; i < Lines; i++) renderer.DrawText(font, lines[i], LinePos(i), TextSize, textColour);
    renderer.EndFrame();
}

// Plain Raylib: its own uploads and a font atlas of exactly the code points drawn.
var plainTextures = textures.Select(t => BenchTextures.Upload(t.Image)).ToArray();
// LoadFontFromMemory takes no face index, so the face in use is extracted from the font data
// first.
var face = TrueTypeFaces.ExtractFace(font.Data, font.FaceIndex);
// Runes rather than chars, so a surrogate pair counts as one code point. Range(32, 95) adds
// printable ASCII, 32 to 126, and Distinct leaves each code point once.
var codePoints = lines.SelectMany(l => l.EnumerateRunes()).Select(r => r.Value).Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
// Baked at the size PlainFrame draws, so DrawTextEx does not scale the glyphs.
var plainFont = Raylib.LoadFontFromMemory(".ttf", face, TextSize, codePoints, codePoints.Length);
var plainText = new Raylib_cs.Color(textColour.R, textColour.G, textColour.B, textColour.A);

void PlainFrame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
    for (int i = 0; i < Images; i++)
    {
        var t = plainTextures[i % textureCount];
        var d = ImageDest(i);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
    }
    for (int i = 0; i < Lines; i++) Raylib.DrawTextEx(plainFont, lines[i], LinePos(i), TextSize, 0, plainText);
    Raylib.EndDrawing();
}

// Returns frames per second. Each call repeats the warm-up, and the frame callback includes its
// own begin and end, so presenting the frame is timed too.
double Measure(Action frame)
{
    for (int i = 0; i < 20; i++) frame(); // warm-up: uploads, atlases, JIT
    GC.Collect();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) frame();
    return frames / sw.Elapsed.TotalSeconds;
}

Console.WriteLine($"window {Width}x{Height}, {frames} frames a round, {Images} images ({imageSize} px, {textureCount} textures) + {Lines} text lines ({TextSize} px, {Path.GetFileName(fontPath)}) a frame");
var ours = new List<double>();
var plain = new List<double>();
// The two sides alternate within a round, so a slow drift in machine speed touches both. At least
// one round is needed, as Average throws on an empty list.
for (int r = 0; r < rounds; r++)
{
    ours.Add(Measure(OursFrame));
    plain.Add(Measure(PlainFrame));
    Console.WriteLine($"round {r + 1}: RaylibRenderer {ours[^1],8:F1} fps   plain Raylib {plain[^1],8:F1} fps");
}
double o = ours.Average(), p = plain.Average();
Console.WriteLine($"mean:    RaylibRenderer {o,8:F1} fps   plain Raylib {p,8:F1} fps   ratio ours/plain {o / p:F3}");
// Read before the screenshot, so the counters cover warm-up and timed frames but not its extra
// text.
Console.WriteLine($"atlas builds {renderer.AtlasBuilds}, texture uploads {renderer.TextureUploads}");

if (shot != null)
{
    renderer.BeginFrame();
    renderer.Clear(new Color(20, 24, 32));
    for (int i = 0; i < 40; i++) renderer.DrawTexture(textures[i % textureCount], new Rect(0, 0, 64, 64), ImageDest(i), Color.White);
    // LinePos(i * 4) always falls in the first column, giving 20 rows from y = 300 to 566, clear
    // of the large text at 600.
    for (int i = 0; i < 20; i++) renderer.DrawText(font, lines[i], LinePos(i * 4) + new Vector2(0, 300), TextSize, textColour);
    renderer.DrawText(font, "中文字体 Brackwater 测试", new Vector2(20, 600), 48, Color.White);
    // Saved before EndFrame, while the frame is still open.
    renderer.SaveScreenshot(shot);
    renderer.EndFrame();
    Console.WriteLine($"screenshot written to {shot}");
}

// These were created through Raylib directly, so they are released by hand, while the window is
// still open: its using disposes it only on return.
foreach (var t in plainTextures) Raylib.UnloadTexture(t);
Raylib.UnloadFont(plainFont);
return 0;

