using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Health, death, respawn, kills and the power-ups of the player.</summary>
public sealed partial class Character
{
    /// <summary>
    /// For the benchmarks only (no scene, setting or control reaches it): a blow that would kill
    /// heals fully instead, so a long measured fight is never a dead player waiting to respawn.
    /// </summary>
    internal bool Invulnerable { get; set; }

    /// <summary>Damage from one monster shot: 1 health; death at 0 or below.</summary>
    public void GetDamage()
    {
        HpTextValueChange(-1);
        if (_hp <= 0)
        {
            Dead();
        }
    }

    /// <summary>Food from a monster corpse: 3 health (never above 100) and the eating sound.</summary>
    public void EatChicken()
    {
        HpTextValueChange(3);
        PlayCue(_audioController?.ChickenEat);
    }

    /// <summary>Starts a death: the panel, the countdown and the four "Dead" reports. A second call while dead does nothing.</summary>
    public void Dead()
    {
        if (IsDead)
        {
            return;
        }

        if (Invulnerable)
        {
            HpTextValueChange(_maxHp);
            return;
        }

        _userInterface?.DeadPanel?.SetActive(true);
        if (_userInterface?.RespawnText is { } countdown)
        {
            countdown.Value = "5";
        }

        _shownRespawn = 5;
        _respawnTimer = 5f;
        _respawnWas = false;
        _deadCounter++;
        var spawn = _userInterface?.WhatSpawn ?? 0;
        AnalyticsEventManager.OnEvent("Dead", "whatCount", _deadCounter);
        AnalyticsEventManager.OnEvent("Dead", "whatDidKills", string.Format(CultureInfo.InvariantCulture, "{0}", DeadEnemyCounter));
        AnalyticsEventManager.OnEvent("Dead", "whatGun", _weapon?.CurrentGun?.Name ?? "");
        AnalyticsEventManager.OnEvent("Dead", "whatSpawn", string.Format(CultureInfo.InvariantCulture, "Spawn:{0}, Dead:{1}", spawn, _deadCounter));
        IsDead = true;
    }

    /// <summary>Ends a death: monsters go home, the player returns to the spawn point with health restored.</summary>
    public void Respawn()
    {
        // Callbacks may remove themselves while we call them.
        foreach (var callback in OnRespawn.ToArray())
        {
            callback();
        }

        _userInterface?.DeadPanel?.SetActive(false);
        AnalyticsEventManager.OnEvent("Respawn", "whatCount", _deadCounter);
        if (_ads is null || !_ads.IsInterstitialReady())
        {
            IsDead = false;
        }
        else
        {
            _ads.ShowInterstitial();
            Ads.WhatButtonInter = "Respawn";
            AnalyticsEventManager.OnEvent("Respawn", "whatCount", _deadCounter);
            _ads.InterWas = false;
        }

        _respawnWas = true;
        _cameraController?.SetSpawn();
        HpTextValueChange(100);
        StartRoutine(MoveTo(_startPos));
    }

    /// <summary>Counts a kill: reports, the HUD counter, the gun race, and at exactly 100 the review.</summary>
    public void DeadEnemyPlus()
    {
        DeadEnemyCounter++;
        var spawn = _userInterface?.WhatSpawn ?? 0;
        AnalyticsEventManager.OnEvent("EnemyKill", "whatCount", DeadEnemyCounter);
        AnalyticsEventManager.OnEvent("EnemyKill", "whatSpawn", string.Format(CultureInfo.InvariantCulture, "Spawn:{0}, Kill:{1}", spawn, DeadEnemyCounter));
        if (_userInterface?.CountOfKills is { } kills)
        {
            kills.Value = DeadEnemyCounter.ToString(CultureInfo.InvariantCulture);
        }

        if (CurrentMode == Modes.RacingMode)
        {
            RacingMode?.Check();
        }

        if (DeadEnemyCounter == 100)
        {
            EnemyIsStopped = true;
            _review?.OnReview();
            _userInterface?.ReviewPanelOpen();
        }
    }

    /// <summary>The flight spell: gravity off for the rest of the scene; releases the monsters.</summary>
    public void SpellActive()
    {
        GravityValue = 0f;
        _userInterface?.SpellPanel?.SetActive(false);
        EnemyIsStopped = false;
        // The spell's button is gone: the screen says what it gave and how to use it.
        _userInterface?.ShowGrant(Translations.InCurrentLanguage("Flight spell until the round ends: walk (W) where you look to fly"));
    }

    /// <summary>Gives (120 s) or takes the jetpack.</summary>
    public void JetpackActivation(bool on)
    {
        if (on)
        {
            _jetpackButton?.SetActive(true);
            _jetpackButtonActivate?.SetActive(false);
            _jetPackTimer = 120f;
            _userInterface?.ShowGrant(string.Format(CultureInfo.InvariantCulture, Translations.InCurrentLanguage("Jetpack for {0} s: hold Space or J to fly"), 120));
        }
        else
        {
            _jetpackButton?.SetActive(false);
            _jetpackButtonActivate?.SetActive(true);
            _jetpackUp = 0;
        }
    }

    /// <summary>The fly button went down.</summary>
    public void JetpackUp() => _jetpackUp = 1;

    /// <summary>The fly button came up.</summary>
    public void JetpackUpOff() => _jetpackUp = 0;

    private void HpTextValueChange(int change)
    {
        _hp = Math.Min(_hp + change, _maxHp);
        if (_userInterface is { } ui)
        {
            if (ui.HpValueText is { } text)
            {
                text.Value = _hp.ToString(CultureInfo.InvariantCulture);
            }

            if (ui.HpSlider is { } slider)
            {
                slider.Value = _hp;
            }

            if (change < 0)
            {
                ui.HpValueChange();
            }
        }
    }
}
