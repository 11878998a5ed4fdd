namespace Pelloran.Engine;

/// <summary>
/// Overlay: the canvas lies over the screen, one canvas unit per pixel at scale 1. Camera: the
/// canvas stands <see cref="Canvas.PlaneDistance"/> in front of its camera, filling its view.
/// </summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }
