using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>Moves a map character's iso position at a constant speed towards one way point and picks its facing.</summary>
public sealed class IsometricCharacterController : Component
{
    /// <summary>Iso cells per second.</summary>
    public float speed = 1;
    /// <summary>Unit direction of motion; zero when standing.</summary>
    public Vector3 moveDir;
    public bool hasTarget;
    public Vector3 target;
    /// <summary>Asked on arrival at <see cref="target"/>; true means the walk is over.</summary>
    public Func<bool>? onComplete;

    private IsometricObject? _isoObj;
    private IsometricFrameAnimation? _anim;

    protected override void Awake()
    {
        _isoObj = GameObject.GetComponent<IsometricObject>();
        _anim = GameObject.GetComponent<IsometricFrameAnimation>();
    }

    private Vector3 Position
    {
        get => _isoObj.Alive() ? _isoObj!.position : Vector3.Zero;
        set { if (_isoObj.Alive()) _isoObj!.position = value; }
    }

    /// <summary>The facing of a direction of motion; a tie of |x| and |y| goes to the y rule.</summary>
    public static IsometricFrameAnimation.Direction DirectionOf(Vector3 dir)
    {
        if (MathF.Abs(dir.X) > MathF.Abs(dir.Y))
            return dir.X > 0 ? IsometricFrameAnimation.Direction.NE : IsometricFrameAnimation.Direction.SW;
        return dir.Y > 0 ? IsometricFrameAnimation.Direction.NW : IsometricFrameAnimation.Direction.SE;
    }

    /// <summary>Walks straight to iso <paramref name="pos"/>; <paramref name="complete"/> is asked on arrival.</summary>
    public void GoTo(Vector3 pos, Func<bool>? complete)
    {
        hasTarget = true;
        target = pos;
        var d = pos - Position;
        moveDir = IsZero(d) ? Vector3.Zero : Vector3.Normalize(d);
        _anim?.Play("Walk", DirectionOf(moveDir), false);
        onComplete = complete;
    }

    /// <summary>Stands still and plays "Idle" facing the current direction.</summary>
    public void Stop()
    {
        moveDir = Vector3.Zero;
        if (_anim != null) _anim.Play("Idle", _anim.currentDir, false);
    }

    /// <summary>Walks on in one direction with no target.</summary>
    public void Go(IsometricFrameAnimation.Direction dir)
    {
        hasTarget = false;
        target = Vector3.Zero;
        moveDir = dir switch
        {
            IsometricFrameAnimation.Direction.NW => new Vector3(0, 1, 0),
            IsometricFrameAnimation.Direction.SW => new Vector3(-1, 0, 0),
            IsometricFrameAnimation.Direction.SE => new Vector3(0, -1, 0),
            _ => new Vector3(1, 0, 0),
        };
        _anim?.Play("Walk", dir, false);
    }

    public bool IsStop() => IsZero(moveDir);

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (hasTarget && !IsZero(moveDir) && Vector3.Distance(Position, target) < 2 * dt * speed)
        {
            // Close enough to overshoot in this frame: land on the way point exactly.
            Position = target;
            var handler = onComplete;
            if (handler == null || handler()) Stop();
        }
        if (!IsZero(moveDir)) Position += moveDir * dt * speed;
    }

    private static bool IsZero(Vector3 v) => !(v.Length() > float.Epsilon);
}
