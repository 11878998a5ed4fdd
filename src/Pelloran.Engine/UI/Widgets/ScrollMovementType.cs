namespace Pelloran.Engine;

/// <summary>Unrestricted lets the content go anywhere; Elastic pulls it back after overshooting; Clamped stops it at the ends.</summary>
public enum ScrollMovementType { Unrestricted, Elastic, Clamped }
