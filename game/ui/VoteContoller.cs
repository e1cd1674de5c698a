using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// A three-way poll whose percentages players push with rewarded videos. The figures are made
/// up at creation and never stored: each visit starts a new poll.
/// </summary>
public sealed class VoteContoller : Component
{
    /// <summary>One label per option, same index as the percentages.</summary>
    public List<Text> _items = [];

    public List<int> _itemProcents = [0, 0, 0];

    /// <summary>What an option's button asks for: the rewarded "Vote" video of that option.</summary>
    public Action<int>? RequestVote;

    /// <summary>Where the start figures come from; the engine's seeded source when not set.</summary>
    public RandomSource? Random;

    protected override void Awake()
    {
        var random = Random ?? GameObject.Scene?.Engine.Random ?? new RandomSource(1);
        while (_itemProcents.Count < 3)
        {
            _itemProcents.Add(0);
        }

        _itemProcents[0] = random.RangeInclusive(5, 13);
        _itemProcents[1] = random.RangeInclusive(32, 40);
        _itemProcents[2] = 100 - _itemProcents[0] - _itemProcents[1];
        WriteTexts();
    }

    /// <summary>One vote for option <paramref name="item"/>, granted by a finished "Vote0".."Vote2" video.</summary>
    public void ChangeProcent(int item)
    {
        if (item >= 0 && item < _itemProcents.Count)
        {
            _itemProcents[item]++;
        }

        // The vote is taken from the biggest option, or from the first for a vote on that one.
        if (item is 0 or 1)
        {
            _itemProcents[2]--;
        }
        else if (item == 2)
        {
            _itemProcents[0]--;
        }

        WriteTexts();
    }

    /// <summary>Sets the figures, as a test or a replay needs them.</summary>
    internal void SetProcents(int first, int second, int third)
    {
        _itemProcents[0] = first;
        _itemProcents[1] = second;
        _itemProcents[2] = third;
        WriteTexts();
    }

    private void WriteTexts()
    {
        for (var i = 0; i < _itemProcents.Count && i < _items.Count; i++)
        {
            _items[i].Value = string.Format(CultureInfo.InvariantCulture, "{0}%", _itemProcents[i]);
        }
    }
}
