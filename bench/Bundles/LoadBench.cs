/*
 * Measures loading a template with its sprites in two ways, from loose files and from one bundle.
 * Setup writes the same images and template to a temporary folder in both forms, and each
 * benchmark reads its own form from disk on every call. Both then pass the template to Place,
 * which uses one shared World, so both carry the same instantiate and destroy work.
 */
using BenchmarkDotNet.Attributes;
using Pelloran.Engine;
using StbImageSharp;

/// <summary>
/// Opening a bundle and instantiating a 200-node template that draws 20 of its images, against
/// the floor: decoding the same PNG files and reading the same template text straight from files.
/// </summary>
[MemoryDiagnoser]
public class LoadBench
{
    private const int Images = 20;
    private string _dir = "";
    private string _bundlePath = "";
    private World _world = null!;

    [Params(200)]
    public int Nodes;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("bundles-bench-").FullName;
        var builder = new AssetBundleBuilder("bench/ui.bundle");
        for (int i = 0; i < Images; i++)
        {
            var png = BenchData.Png(64, 64, i);
            File.WriteAllBytes(Path.Combine(_dir, $"img{i}.png"), png);
            // The name must match the img plus index that BenchData.Template writes, and the
            // rectangle covers the full 64 by 64 image.
            builder.AddTexture("img" + i, png, [new SpriteDefinition { Name = "img" + i, Rect = [0, 0, 64, 64] }]);
        }
        File.WriteAllText(Path.Combine(_dir, "Big.template.json"), BenchData.Template(Nodes, Images, ""));
        builder.AddTemplate("Big", BenchData.Template(Nodes, Images, ""));
        _bundlePath = Path.Combine(_dir, "ui.bundle");
        File.WriteAllBytes(_bundlePath, builder.ToArray());
        _world = new World();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    private sealed class FileResolver(Dictionary<string, Sprite> sprites) : IAssetResolver
    {
        /// <summary>
        /// Looks up by name alone, ignoring bundle and type; a name outside the dictionary throws
        /// KeyNotFoundException.
        /// </summary>
        public object? Resolve(string bundle, string name, Type expected) => sprites[name];
    }

    [Benchmark(Baseline = true)]
    public int FromLooseFiles()
    {
        var sprites = new Dictionary<string, Sprite>();
        for (int i = 0; i < Images; i++)
        {
            var r = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(_dir, $"img{i}.png")), ColorComponents.RedGreenBlueAlpha);
            var tex = new Texture("img" + i, new Image(r.Width, r.Height, r.Data));
            sprites["img" + i] = Sprite.Whole(tex);
        }
        var template = TemplateFile.Read(File.ReadAllText(Path.Combine(_dir, "Big.template.json")), "Big", new FileResolver(sprites));
        return Place(template);
    }

    [Benchmark]
    public int FromBundle()
    {
        var bundle = AssetBundle.LoadFromFile(_bundlePath);
        var template = bundle.LoadAsset<ObjectTemplate>("Big")!;
        int n = Place(template);
        // Unloads only after Place has instantiated, counted and destroyed the copy, and within
        // the measured time.
        bundle.Unload(true);
        return n;
    }

    private int Place(ObjectTemplate template)
    {
        var copy = SceneObject.Instantiate(template);
        int n = copy.GetComponentsInChildren<ScreenSprite>(true).Length;
        SceneObject.Destroy(copy);
        // The frame after Destroy is part of the measured time of both benchmarks.
        _world.RunFrame(0.016f);
        return n;
    }
}
