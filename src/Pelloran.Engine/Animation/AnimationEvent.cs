namespace Pelloran.Engine;

/// <summary>A call made when a playing clip passes <see cref="Time"/>: the method named <see cref="FunctionName"/> on the player's object.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    public string StringParameter = "";
    public EngineObject? ObjectReferenceParameter;
}
