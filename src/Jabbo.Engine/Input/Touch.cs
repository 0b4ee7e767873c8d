using System.Numerics;

namespace Jabbo.Engine.Input;

/// <summary>Where a finger is in its life: it went down, moved, held still, or left the screen this frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame, in canvas units.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
