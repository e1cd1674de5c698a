namespace FeralArena.Game;

/// <summary>
/// The analytics of play time: "Start_loaded" and minute 0 at the start, then a "Minute" report
/// every minute and a "HalfMinute" report for every half-minute with the same gun. The reporting
/// frame adds no time.
/// </summary>
internal sealed class PlayTimeReports(UserInterface ui)
{
    private const float _minute = 60f;
    private const float _halfMinute = 30f;

    private int _whatMinute;
    private float _minuteCounter;

    /// <summary>Half-minutes played with the current gun.</summary>
    public int HalfMinutesWithGun { get; set; }

    /// <summary>Seconds into the current half-minute with the current gun.</summary>
    public float HalfMinuteWithGunCounter { get; set; }

    public void Start()
    {
        AnalyticsEventManager.OnEvent("Start_loaded");
        AnalyticsEventManager.OnEvent("Minute", "whatMinute", _whatMinute);
    }

    public void Update(float dt)
    {
        CountMinutes(dt);
        CountHalfMinutes(dt);
    }

    private void CountMinutes(float dt)
    {
        if (_minuteCounter < _minute)
        {
            _minuteCounter += dt;
            return;
        }

        _whatMinute++;
        AnalyticsEventManager.OnEvent("Minute", "whatMinute", _whatMinute);
        AnalyticsEventManager.OnEvent("Minute", "whatSpawn", "Spawn:{0}, Min:{1}", ui.WhatSpawn, _whatMinute);
        _minuteCounter = 0f;
    }

    private void CountHalfMinutes(float dt)
    {
        if (HalfMinuteWithGunCounter < _halfMinute)
        {
            HalfMinuteWithGunCounter += dt;
            return;
        }

        HalfMinutesWithGun++;
        AnalyticsEventManager.OnEvent("HalfMinute", "whatGun", "{0}, {1}", ui._weapon?.CurrentGun?.Name ?? "", HalfMinutesWithGun);
        HalfMinuteWithGunCounter = 0f;
    }
}
