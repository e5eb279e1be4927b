using Zarvo.Engine;

namespace Vek;

/// <summary>The consent answer, stored as "GDPRConfirm".</summary>
public sealed class GDPRConfirm
{
    public bool firstShow = true;

    /// <summary>Not agreed until the player says so.</summary>
    public bool agree = false;
}

/// <summary>Keeps the consent record: loaded (and saved back) when created, each setter saves.</summary>
public sealed class DataGDPRConfirm : Singleton<DataGDPRConfirm>
{
    public const string GDPRConfirmName = "GDPRConfirm";

    public GDPRConfirm gdprConfirm = new();

    protected override void Awake()
    {
        gdprConfirm = VekPlayerPrefs.LoadFromJson<GDPRConfirm>(GDPRConfirmName) ?? new GDPRConfirm();
        Save();
    }

    public bool GetGDPRFirstShow() => gdprConfirm.firstShow;

    public void SetGDPRFirstShow(bool firstShow)
    {
        gdprConfirm.firstShow = firstShow;
        Save();
    }

    public bool GetGDPRAgreeState() => gdprConfirm.agree;

    public void SetGDPRAgreeState(bool agree)
    {
        gdprConfirm.agree = agree;
        Save();
    }

    private void Save() => VekPlayerPrefs.SaveJsonData(GDPRConfirmName, gdprConfirm);
}

/// <summary>The player's age from the age gate, stored as an integer under "Prefs_AgeGate_Age" (0 = not asked).</summary>
public sealed class AgeGateController : Singleton<AgeGateController>
{
    public const string Prefs_AgeGate_Age = "Prefs_AgeGate_Age";
    public const int DefaultChildAge = 18;

    /// <summary>The ad configuration's child-age limit (remote "forchild").</summary>
    public static Func<int> ChildAgeLimit { get; set; } = AdConfigLimit;

    static AgeGateController() => World.OnReset(() => ChildAgeLimit = AdConfigLimit);

    public int GetUserAge() => VekPlayerPrefs.GetInt(Prefs_AgeGate_Age, 0);

    public void SetUserAge(int age) => VekPlayerPrefs.SaveInt(Prefs_AgeGate_Age, age);

    public bool AgeGateOn() => GetUserAge() == 0;

    public bool IsADForChild()
    {
        var age = GetUserAge();
        return age != 0 && age < ChildAgeLimit();
    }

    /// <summary>The ad configuration's "forchild" of "age_opts"; 18 until it is parsed.</summary>
    private static int AdConfigLimit() => AdConfig.Instance?.forChildAge ?? DefaultChildAge;
}
