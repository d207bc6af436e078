using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The store's preview rocket: a change of equipment plays a particle effect (long after a purchase,
/// short after fitting an owned item), then the rocket is rebuilt from its template so it shows what is
/// fitted at that moment. Changes arriving during the effect are ignored; the rebuild shows them anyway.
/// </summary>
public sealed class ShipUpdater : Behaviour
{
    public const string Waiting = "WAITING", Changing = "CHANGING";
    public const string ChangeTrigger = "CHANGE", EquipTrigger = "EQUIP", TimeTrigger = "TIME";
    const float ChangeSeconds = 2f, EquipSeconds = 0.5f, FinalSeconds = 3f;

    public GameObject? shipTemplate;
    public GameObject? changeParticles;
    public GameObject? finalParticles;
    [NotDataField] public StateMachine stateMachine = new();
    public GameObject? currentShip;
    public float timer;

    Vector3 place, size = Vector3.One;
    Quaternion turn = Quaternion.Identity;

    protected override void Start()
    {
        stateMachine = new StateMachine();
        stateMachine.CreateState(Waiting, null);
        stateMachine.CreateState(Changing, OnChanging);
        stateMachine.CreateTransition(Waiting, Changing, ChangeTrigger, null, () => Begin(ChangeSeconds));
        stateMachine.CreateTransition(Waiting, Changing, EquipTrigger, null, () => Begin(EquipSeconds));
        stateMachine.CreateTransition(Changing, Waiting, TimeTrigger, null, Rebuild);
        stateMachine.SetCurrentState(Waiting);
        currentShip = GameObject.Find("RocketShop");
        if (currentShip is not null)
        {
            // the rebuilt rocket stands where the first one stood, as big
            place = currentShip.Transform.Position;
            turn = currentShip.Transform.Rotation;
            size = currentShip.Transform.LocalScale;
        }
    }

    protected override void Update() => stateMachine.Update();

    /// <summary>After a purchase: the long effect.</summary>
    public void Change() => stateMachine.ProcessTriggerEvent(ChangeTrigger);

    /// <summary>After fitting an owned item: the short effect.</summary>
    public void Equip() => stateMachine.ProcessTriggerEvent(EquipTrigger);

    public bool IsChanging => stateMachine.CurrentState?.name == Changing;

    void OnChanging()
    {
        timer -= Time.DeltaTime;
        if (timer <= 0) stateMachine.ProcessTriggerEvent(TimeTrigger);
    }

    void Begin(float seconds)
    {
        timer = seconds;
        Effect(changeParticles, seconds);
    }

    void Rebuild()
    {
        if (currentShip is not null) Destroy(currentShip);
        if (shipTemplate is not null)
        {
            currentShip = Instantiate(shipTemplate, place, turn);
            currentShip.Transform.LocalScale = size;
        }
        Effect(finalParticles, FinalSeconds);
    }

    void Effect(GameObject? template, float seconds)
    {
        if (template is null) return;
        Destroy(Instantiate(template, place, Quaternion.Identity), seconds);
    }
}
