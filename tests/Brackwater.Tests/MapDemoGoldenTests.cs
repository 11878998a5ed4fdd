using System.Numerics;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater.Tests;

/// <summary>
/// The map demo (tiles, the hero and the NPC as skeletons under the perspective scene camera) at
/// half the design size, compared with golden pictures in a real window and headless; and the hero
/// walking where a tap lands.
/// </summary>
[Collection("gallery")]
public class MapDemoGoldenTests(GalleryPackage package)
{
    private const int Width = 667, Height = 375, Frames = 6;

    [DisplayFact]
    public void The_map_demo_drawn_in_a_window_matches_its_golden_picture() =>
        GalleryGolden.Check(package.GoldenFolder, "map-window", GoldenFrames.InWindow("map", Width, Height, Frames, w => MapDemo.Open(w, package.Folder)));

    [Fact]
    public void The_map_demo_drawn_headless_matches_its_golden_picture() =>
        GalleryGolden.Check(package.GoldenFolder, "map-software", GoldenFrames.Headless(Width, Height, Frames, w => MapDemo.Open(w, package.Folder)));

    [Fact]
    public void A_tap_on_a_cell_walks_the_hero_there_round_the_obstacles()
    {
        var world = new World();
        world.Screen.SetResolution(1334, 750, false);
        var map = MapDemo.Open(world, package.Folder);
        var hero = (MapHero)map.Hero!;
        world.RunFrame(1 / 60f);
        var cam = Camera.Main!;
        // The cell right of the pond's far side: the straight line runs through water.
        var target = new Vector3(map.TileToWorldPosX(10) / 100f, map.TileToWorldPosY(4) / 100f, 0);
        var screen = cam.WorldToScreenPoint(target);
        world.Input.BeginFrame();
        world.Input.SetPointer(new Vector2(screen.X, screen.Y));
        world.Input.PressButton(0);
        world.RunFrame(1 / 60f);
        world.Input.BeginFrame();
        world.Input.ReleaseButton(0);
        world.RunFrame(1 / 60f);
        Assert.Equal(MapObjectState.Run, hero.State);
        Assert.EndsWith("_walk", hero.SkeletonAni!.AnimationState!.GetCurrent(0)!.Animation.Name);
        int frames = 0;
        while (hero.State == MapObjectState.Run && frames++ < 1200)
        {
            world.Input.BeginFrame();
            world.RunFrame(1 / 60f);
            Assert.NotEqual(TileMask.HINDER, map.GetTileMask(hero.TileX, hero.TileY));
        }
        Assert.Equal((10, 4), (hero.TileX, hero.TileY));
        Assert.EndsWith("_stand", hero.SkeletonAni.AnimationState.GetCurrent(0)!.Animation.Name);
        world.Shutdown();
    }
}
