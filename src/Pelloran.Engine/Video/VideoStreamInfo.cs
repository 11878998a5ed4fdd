namespace Pelloran.Engine;

/// <summary>What a video file holds, read before decoding starts.</summary>
public sealed record VideoStreamInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio);
