/*
 * Checks the rules of the tutorial, the poll and the carousel on objects built by hand, then the
 * wiring of the poll and the carousel in the loaded main scene. The hand-built poll and carousel
 * are spawned in the shared world, with a fixed seed or frame time so that results repeat. The
 * scene tests make a world of their own and register a recording link opener or a scripted ad
 * service before the load, then read back what the menu asked of it.
 */
using System.Globalization;
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Ui;

/// <summary>The tutorial's step counter, the menu's poll and the more-games carousel.</summary>
public sealed class MenuExtrasTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Tutorial_steps_count_only_in_order_and_skips_keep_counting_past_the_end()
    {
        var tutorial = new Tutorial { PanelIndex = (int)Steps.MoveTheCamera };
        tutorial.DoStep(2);
        // Step 2 came while the panel was at 1, so it was ignored.
        Assert.Equal(1, tutorial.PanelIndex);
        tutorial.DoStep(1);
        // The panel is already at 2, so repeating step 1 does not move it on.
        tutorial.DoStep(1);
        Assert.Equal((int)Steps.PickUpFirstDetail, tutorial.PanelIndex);

        for (var i = 0; i < 6; i++)
        {
            // Six skips from 2 give 8, two past End, which is 6; DoStep(End) then no longer
            // matches the panel and leaves it at 8.
            tutorial.SkipPanel();
        }

        Assert.Equal((int)Steps.End + 2, tutorial.PanelIndex);
        tutorial.DoStep(Steps.End);
        Assert.Equal(8, tutorial.PanelIndex);
    }

    /// <summary>
    /// The labels and the random source must be in place before AddComponent, which starts the
    /// poll: the callers read or change the percentages without stepping a frame.
    /// </summary>
    private (VoteContoller Poll, Text[] Labels) Poll(int seed)
    {
        var labels = new[] { new Text(), new Text(), new Text() };
        var poll = new VoteContoller { Random = new RandomSource(seed) };
        poll._items.AddRange(labels);
        _world.Spawn("Poll", labels[0]).AddComponent(poll);
        return (poll, labels);
    }

    /// <summary>
    /// From 9, 36 and 55, a vote for the first or second option takes its point from the third, and
    /// a vote for the third takes it from the first. Item 3 is no option and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "10%", "36%", "54%")]
    [InlineData(1, "9%", "37%", "54%")]
    [InlineData(2, "8%", "36%", "56%")]
    [InlineData(3, "9%", "36%", "55%")]
    public void A_vote_moves_one_point_to_its_option_from_the_rule_s_donor(int item, string first, string second, string third)
    {
        var (poll, labels) = Poll(1);
        poll.SetProcents(9, 36, 55);
        poll.ChangeProcent(item);
        Assert.Equal([first, second, third], labels.Select(l => l.Value));
        Assert.Equal(100, poll._itemProcents.Sum());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123)]
    public void A_new_poll_starts_in_its_ranges_adding_up_to_100_and_votes_may_run_below_zero(int seed)
    {
        var (poll, labels) = Poll(seed);
        var p = poll._itemProcents;
        Assert.InRange(p[0], 5, 13);
        Assert.InRange(p[1], 32, 40);
        // With the first at 5 to 13 and the second at 32 to 40, this sum leaves 47 to 63 for the
        // third.
        Assert.Equal(100, p.Sum());
        Assert.Equal($"{p[0]}%", labels[0].Value);

        // Votes for the third option are taken from the first, which has no floor.
        for (var i = 0; i < 14; i++)
        {
            poll.ChangeProcent(2);
        }

        // Fourteen votes are enough for any seed, as the highest start is 13 and 13 - 14 = -1.
        Assert.True(p[0] < 0);
        Assert.Equal($"{p[0]}%", labels[0].Value);
        Assert.Equal(100, p.Sum());
    }

    /// <summary>
    /// The index starts at 1 and wraps at the count, so three pictures give 1, 2, 0, and a single
    /// one is set again each time.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1, 2 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void The_carousel_moves_on_every_two_seconds_starting_at_the_second_picture(int count, int[] order)
    {
        var sprites = Enumerable.Range(0, count).Select(i => new Sprite(new Texture(2, 2, "p" + i))).ToList();
        var image = new Image();
        var show = new CrossShow();
        show._promos.AddRange(sprites);
        _world.Spawn("Carousel", image).AddComponent(show);
        image.Sprite = null;

        // Frames of 1/32 s add up exactly: the first frame shows the next picture, then each
        // stays for 64 frames of countdown and changes on the frame after.
        _world.FrameTime = 1.0 / 32.0;
        _world.Step(1);
        foreach (var expected in order)
        {
            Assert.Same(sprites[expected], image.Sprite);
            // Cleared so that the next write can be seen even when it brings the same picture, as
            // with a count of 1.
            image.Sprite = null;
            _world.Step(64);
            Assert.Null(image.Sprite);
            _world.Step(1);
        }
    }

    [Fact]
    public void The_menu_shows_the_poll_and_its_more_games_picture_is_a_carousel_opening_the_shown_game()
    {
        using var world = new TestWorld(emptyScene: false);
        world.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        var opener = new RecordingLinkOpener();
        world.Engine.Services.Set<ILinkOpener>(opener);
        GameScenes.Register(world.Engine.Scenes);
        world.Engine.Scenes.Load(GameScenes.Main);
        world.Step(2);

        Assert.Matches(@"^\d+%$", world.Scene.FindIncludingInactive("Poll percent 2")!.GetComponent<Text>()!.Value);
        var show = world.Scene.FindIncludingInactive("Another game")!.Transform.Find("Picture")!.GameObject.GetComponent<CrossShow>()!;
        Assert.Equal(1, show.Shown);
        // The 6.3 s cover three changes of two seconds and a frame each, which bring the index
        // from 1 round to 0.
        world.StepSeconds(2.1 * 3);
        Assert.Equal(0, show.Shown);
        // Runs the click handlers directly, so no pointer has to reach the picture.
        foreach (var action in show.GetComponent<Button>()!.OnClick)
        {
            action();
        }

        Assert.Contains(opener.Opened, a => a.Contains("quarrow", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_vote_button_asks_for_a_video_and_only_the_completed_video_moves_the_menu_poll()
    {
        using var world = new TestWorld(emptyScene: false);
        world.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        var ads = new ScriptedAdService();
        world.Engine.Services.Set<IAdService>(ads);
        GameScenes.Register(world.Engine.Scenes);
        world.Engine.Scenes.Load(GameScenes.Main);
        world.Step(2);
        var percent = world.Scene.FindIncludingInactive("Poll percent 1")!.GetComponent<Text>()!;
        var before = int.Parse(percent.Value.TrimEnd('%'), CultureInfo.InvariantCulture);

        ads.SetReady(AdType.Rewarded);
        world.Scene.FindIncludingInactive("Vote 1")!.GetComponent<Button>()!.Click();
        world.Step(2);
        Assert.Contains(AdType.Rewarded, ads.Shows);
        // The video has been shown but not completed, so the vote must not count yet.
        Assert.Equal(before, int.Parse(percent.Value.TrimEnd('%'), CultureInfo.InvariantCulture));

        ads.CompleteRewarded();
        world.Step(2);
        Assert.Equal(before + 1, int.Parse(percent.Value.TrimEnd('%'), CultureInfo.InvariantCulture));
    }
}
