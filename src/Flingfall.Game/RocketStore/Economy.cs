namespace Flingfall.Game;

/// <summary>
/// The rocket game's coin balance (and two further balances nobody spends yet), loaded on first use and
/// written back after every change. No bound is checked: the store looks at the balance before it pays.
/// </summary>
public sealed class Economy
{
    // one per running engine, so parallel test engines keep their own balances
    static readonly EngineLocal<Economy> instance = new();

    public EconomyData data = new();

    public static Economy Instance
    {
        get
        {
            if (instance.Value is { } existing) return existing;
            var economy = new Economy();
            instance.Value = economy;
            economy.Load();
            return economy;
        }
    }

    public void Load()
    {
        var stored = GameSerializer.Instance.GetElement<EconomyData>(RecordKeys.Economy);
        if (stored is not null) { data = stored; return; }
        data = new EconomyData();
        Save();
    }

    public void Save() => GameSerializer.Instance.SaveElement(data, RecordKeys.Economy);

    public void AddFM(float amount) { data.FM += amount; Save(); }
    public void AddPM(float amount) { data.PM += amount; Save(); }
    public void AddEnergy(float amount) { data.Energy += amount; Save(); }

    public float GetFM() => data.FM;
    public float GetPM() => data.PM;
    public float GetEnergy() => data.Energy;
}
