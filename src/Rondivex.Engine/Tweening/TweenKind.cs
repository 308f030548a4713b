namespace Rondivex.Engine;

/// <summary>The kinds of tween request.</summary>
public enum TweenKind { MoveTo, MoveBy, RotateBy, ScaleTo }

/// <summary>What of an object a tween drives. A new request replaces the running tween of its channel on that object.</summary>
public enum TweenChannel { Position, Rotation, Scale }
