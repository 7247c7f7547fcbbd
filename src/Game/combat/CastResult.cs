using System.Numerics;
using Engine;

namespace Game.Combat;

public enum TargetType
{
    Enemy = 0,
    Default = 1,
    UseObject = 2,
    None = 3,
}

/// <summary>The result of a shot's ray cast; one instance is reused for every shot, so read it before the next.</summary>
public class CastResult
{
    public GameObject? TargetObject;
    public Vector3 HitPosition;
    public TargetType TargetType = TargetType.None;
    public HitEntity? HitEntity;
    public Vector3 HitVector;
    public float RayLength;
}
