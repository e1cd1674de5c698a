using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Equipping guns, the zoom and the gun window.</summary>
public sealed partial class Weapon
{
    /// <summary>Equips <paramref name="gun"/>: its object shows, its damage and full magazine apply, the zoom ends.</summary>
    public void SelectWeapon(Gun gun)
    {
        AimingOff();
        _aimButtonObject?.SetActive(false);
        _aimButtonOffObject?.SetActive(false);
        CurrentGun?.GameObject.SetActive(false);
        if (_gunSelectCounter >= 1 && _character is { CurrentMode: Modes.DeathMode })
        {
            AnalyticsEventManager.OnEvent("GunSelect", "whatGun", gun.GameObject.Name);
        }

        _gunSelectCounter++;
        Damage = gun.Damage;
        gun.GameObject.SetActive(true);
        _bulletValue = gun.BulletValue;
        CurrentGun = gun;
        WriteBullets();
        if (_gunsWithAim.Contains(gun.GameObject))
        {
            _aimButtonObject?.SetActive(true);
        }

        _gunsPanel?.SetActive(false);
        if (_userInterface is not null)
        {
            _userInterface.WhatHalfMinuteWithGun = 0;
            _userInterface.WhatHalfMinuteWithGunCounter = 0f;
        }
    }

    /// <summary>Zoom on: the scope overlay shows and the gun model hides.</summary>
    public void Aiming()
    {
        _aiming = true;
        foreach (var o in _aimUI)
        {
            o?.SetActive(true);
        }

        CurrentGun?.GameObject.SetActive(false);
        // A wide zoom would show them inside the lens.
        _armsModel?.SetActive(false);
    }

    /// <summary>Zoom off: the normal field of view and the gun model come back.</summary>
    public void AimingOff()
    {
        if (_camera is not null)
        {
            _viewFieldOfView = ViewFieldOfView;
            _camera.FieldOfView = _viewFieldOfView;
        }

        _aiming = false;
        foreach (var o in _aimUI)
        {
            o?.SetActive(false);
        }

        CurrentGun?.GameObject.SetActive(true);
        _armsModel?.SetActive(true);
    }

    /// <summary>Opens the gun window on its main page.</summary>
    public void OpenWeaponSelectWindow()
    {
        _gunsPanel?.SetActive(true);
        _mainWindowInShopPanel?.SetActive(true);
        foreach (var page in _gunWindowsInShopPanel)
        {
            page?.SetActive(false);
        }
    }

    /// <summary>Closes the gun window.</summary>
    public void ExitWeaponSelectWindow() => _gunsPanel?.SetActive(false);
}
