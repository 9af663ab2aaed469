using System.Collections;
using System.Numerics;
using Zorvat.Core;
using Zorvat.Engine;

namespace Zorvat.Supermarket;

/// <summary>
/// A car that crosses the map at intervals: two scene units right for each unit down, from its start until
/// its crossing time is over, then after a pause again from the start, maybe with another look.
/// </summary>
public sealed class SedanCar : Component
{
    public SpriteRenderer? mCarIcon;
    public Sprite?[] carIcons = Array.Empty<Sprite?>();
    public Vector3 startPosition = new(-91.74f, 0.99f, 500);
    public Vector3 endPosition = new(-16.3f, -53.1f, 500);
    public float carSpeed;
    public float intervalTime = 5;
    public int duringTime = 10;
    public float timer;
    /// <summary>Pins the draws (a test or the balance simulator); null: the run's one source, read at each draw.</summary>
    public Random? random;

    public Random Rng => random ?? GameRandom.Current;

    private bool _startMove;

    protected override void Awake() => ComputeSpeed();

    /// <summary>Scene units per second downward that take the car from the start's height to the end's in one crossing.</summary>
    public void ComputeSpeed() => carSpeed = duringTime > 0 ? MathF.Abs(startPosition.Y - endPosition.Y) / duringTime : 0;

    /// <summary>Setting it puts the car at its start.</summary>
    public bool StartMove
    {
        get => _startMove;
        set
        {
            _startMove = value;
            if (value) Transform.Position = startPosition;
        }
    }

    public float GetIntervalTime() => intervalTime;

    public void InitCar()
    {
        timer = 0;
        StartMove = true;
        if (carIcons.Length > 0 && mCarIcon != null)
        {
            var look = carIcons[Rng.Next(carIcons.Length)];
            if (look != null) mCarIcon.Sprite = look;
        }
    }

    // The wait before the next car, kept here rather than in a routine made for every crossing.
    private double _nextCarAt = double.NaN;

    protected override void OnDisable() => _nextCarAt = double.NaN;

    protected override void Update()
    {
        if (!double.IsNaN(_nextCarAt) && Time.TimeSinceStart >= _nextCarAt)
        {
            _nextCarAt = double.NaN;
            InitCar();
            return;
        }
        if (!_startMove) return;
        var dt = Time.DeltaTime;
        timer += dt;
        if (timer < duringTime)
        {
            Transform.Position += new Vector3(2, -1, 0) * carSpeed * dt;
        }
        else if (timer > duringTime)
        {
            _startMove = false;
            _nextCarAt = Time.TimeSinceStart + intervalTime;
        }
    }

}

/// <summary>Starts the car's first crossing one interval after the scene starts.</summary>
public sealed class SedanCarCenter : Component
{
    public SedanCar? sedanCar;

    protected override void Start()
    {
        if (sedanCar != null) StartCoroutine(BornFirstCarInScene());
    }

    public IEnumerator BornFirstCarInScene()
    {
        if (sedanCar == null) yield break;
        yield return new WaitForSeconds(sedanCar.GetIntervalTime());
        if (!sedanCar.Alive()) yield break;
        if (!sedanCar.GameObject.ActiveSelf) sedanCar.GameObject.SetActive(true);
        sedanCar.InitCar();
    }
}
