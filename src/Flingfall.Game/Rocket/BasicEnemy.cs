using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// An obstacle that comes alive near the rocket: it shuttles back and forth along its direction while
/// the rocket is within reach, looked for every checkTime seconds, and stands still (keeping its phase)
/// while the rocket is far.
/// </summary>
public class BasicEnemy : Behaviour, ITakenAgain
{
    public float checkTime;
    public float moveTime;
    public Vector3 direction;
    public float velocity;
    public float startDistance;
    public float ctimer;
    public float timer;
    public bool playerClose;
    public int currentState;
    public GameObject? player;

    // the timers and state as made, for a copy taken again from the pool
    float startCtimer, startTimer;
    bool startClose;

    protected override void Awake()
    {
        startCtimer = ctimer;
        startTimer = timer;
        startClose = playerClose;
    }

    protected override void Start()
    {
        currentState = 0;
        player = GameObject.Find("Rocket");
    }

    /// <summary>Back to its start, as a new one (the rocket it looks for is the same one).</summary>
    public void OnTakenAgain()
    {
        ctimer = startCtimer;
        timer = startTimer;
        playerClose = startClose;
        currentState = 0;
    }

    protected override void Update()
    {
        if (!Proximity()) return;
        Move();
    }

    /// <summary>Steps 1 and 2: the proximity check when due; false while the rocket is far.</summary>
    protected bool Proximity()
    {
        ctimer -= Time.DeltaTime;
        if (ctimer < 0)
        {
            CheckProximity();
            ctimer = checkTime;
        }
        return playerClose;
    }

    /// <summary>Steps 3 and 4: the up phase, then the down phase (also when the up phase just ended).</summary>
    protected void Move()
    {
        if (currentState == 0) OnStateUp();
        if (currentState == 1) OnStateDown();
    }

    public void CheckProximity() =>
        playerClose = IsAlive(player) && (player.Transform.Position - Transform.Position).Length() <= startDistance;

    public void OnStateUp()
    {
        timer -= Time.DeltaTime;
        Transform.Translate(direction * velocity * Time.DeltaTime, Space.Self);
        if (timer <= 0) { currentState = 1; timer = moveTime; }
    }

    public void OnStateDown()
    {
        timer -= Time.DeltaTime;
        Transform.Translate(direction * -velocity * Time.DeltaTime, Space.Self);
        if (timer <= 0) { currentState = 0; timer = moveTime; }
    }
}
