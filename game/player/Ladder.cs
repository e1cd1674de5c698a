using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>A one-way ladder: near its foot a button is offered that carries the player to its top.</summary>
public sealed class Ladder : Component
{
    public Transform? _from;
    public Transform? _to;
    public GameObject? _button;
    public AudioController? _audioController;
    public Character? _character;

    protected override void Update()
    {
        if (_button is null || _from is null || Character.Transform is not { } player)
        {
            return;
        }

        var near = Vector3.Distance(player.Position, _from.Position) < 2f;
        if (_button.ActiveSelf != near)
        {
            _button.SetActive(near);
        }
    }

    /// <summary>Bound to the ladder button: the character's own teleport routine carries it up.</summary>
    public void UseLadder()
    {
        if (_character is not null && _to is not null)
        {
            _character.StartRoutine(_character.MoveTo(_to.Position));
        }

        if (_audioController is { MainSource: { } source, LadderClip: { } clip })
        {
            source.PlayOneShot(clip);
        }
    }
}
