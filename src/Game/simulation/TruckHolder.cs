using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// One ship bay. <see cref="LoadTruck"/> parks a new ship here for a random stay of 10 to 35 s; when the stay is
/// over the bay is free again at once and its ship, detached, pays and flies off.
/// </summary>
public sealed class TruckHolder : Component
{
    /// <summary>Shortest and longest stay in game seconds, counted from the ship's creation (approach included).</summary>
    public const float MinStaySeconds = 10f;
    public const float MaxStaySeconds = 35f;

    /// <summary>The bay can take a new ship.</summary>
    public bool Available = true;

    /// <summary>The parking spot: ships are created as its children, and it holds nothing else.</summary>
    public Node? ChildHolder;

    /// <summary>Share of the stay that has passed; its display group is shown only while a ship is assigned.</summary>
    public FillGauge? Filler;

    private float _timer;
    private float _duration = 1f;

    /// <summary>Game seconds until the ship this bay last sent away has flown clear of it.</summary>
    private float _departing;

    /// <summary>Game seconds since the current ship was created, and the length of its stay.</summary>
    public float Elapsed => _timer;
    public float Duration => _duration;

    /// <summary>
    /// The ship sent away last has flown clear. A ship leaves along the very line the next one comes in by, slowly
    /// at first while the newcomer rushes in: sent in before that, the two would fly through each other.
    /// </summary>
    public bool IsClear => _departing <= 0f;

    /// <summary>Free, and clear of the ship that left: a new ship may come in.</summary>
    public bool TakesShip => Available && IsClear;

    /// <summary>The ship parked here, or null.</summary>
    public Truck? Ship => ChildHolder is { ChildCount: > 0 } spot ? spot.GetChild(0).GetComponent<Truck>() : null;

    public void LoadTruck(Template template)
    {
        if (ChildHolder is null) return;
        _duration = Rng.Range(MinStaySeconds, MaxStaySeconds);
        Available = false;
        // Ships come and go all level long: from the scene's pool, placed where their approach begins.
        var ship = Scenes.Active.Pool(template).Take(ChildHolder.Position + Truck.ApproachOffset, ChildHolder.Rotation);
        ship.SetParent(ChildHolder, keepWorldTransform: true);
        ship.GetComponent<Truck>()?.PlaceForApproach();
        if (Filler is { } gauge)
        {
            gauge.FillAmount = 0f;
            gauge.DisplayGroup?.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        if (_departing > 0f) _departing -= GameTime.Delta;
        if (Available) return;
        _timer += GameTime.Delta;
        if (Filler is { } gauge) gauge.FillAmount = _timer / _duration;
        if (_timer > _duration) ClearHolder(false);
    }

    public void ClearHolder(bool immediate)
    {
        Available = true;
        if (Filler is { } gauge) gauge.FillAmount = 0f;
        if (ChildHolder is { } spot)
        {
            var root = spot.Root;
            while (spot.ChildCount > 0)
            {
                var ship = spot.GetChild(0);
                var truck = ship.GetComponent<Truck>();
                ship.SetParent(root, keepWorldTransform: true);
                if (immediate || truck is null) Spawner.Release(ship);
                else
                {
                    truck.Leave();
                    _departing = Truck.DepartSeconds;
                }
            }
        }
        _timer = 0f;
        Filler?.DisplayGroup?.SetActive(false);
    }
}
