using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The menu's poll and the more-games window's carousel.</summary>
public static class MenuExtras
{
    private static readonly string[] s_pollOptions = ["Desert", "Snow", "Swamp"];

    /// <summary>The games the carousel shows, in showing order; each has a poster and a store page.</summary>
    internal static readonly string[] CarouselGames = ["Quarrow", "Tesmer", "Veldane", "Wendrup"];

    // Each game's poster design; Quarrow borrows the one of a game the carousel leaves out.
    private static readonly int[] s_posters = [2, 4, 0, 1];

    /// <summary>
    /// The poll at the bottom centre, between the settings column and the social row, narrow
    /// enough for the 4:3 canvas and short enough for a short, wide window (1600 x 600). Each
    /// option's button asks for a "Vote" video through <see cref="VoteContoller.RequestVote"/>;
    /// a finished video calls <see cref="VoteContoller.ChangeProcent"/>.
    /// </summary>
    public static VoteContoller Poll(Transform root)
    {
        var panel = UiFactory.Image(root, "Poll", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(436, 220), new Vector2(0, 100), UiFactory.PanelColor);
        UiFactory.Label(panel.Transform, "Poll caption", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(420, 44), new Vector2(0, -6), "Which arena next?", 30);
        var poll = new VoteContoller();
        const float column = 142f;
        for (var i = 0; i < s_pollOptions.Length; i++)
        {
            var x = (i - 1) * column;
            var top = new Vector2(0.5f, 1);
            UiFactory.Label(panel.Transform, "Poll option " + i, top, top, new Vector2(140, 34), new Vector2(x, -52), s_pollOptions[i], 24);
            poll._items.Add(UiFactory.Label(panel.Transform, "Poll percent " + i, top, top, new Vector2(140, 46), new Vector2(x, -86), "", 40, color: UiFactory.AccentColor));
            var item = i;
            UiFactory.Button(panel.Transform, "Vote " + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(132, 60), new Vector2(x, 10), "Vote", () => poll.RequestVote?.Invoke(item), fontSize: 26);
        }

        // Added after the labels so its first figures land in them.
        return panel.GameObject.AddComponent(poll);
    }

    /// <summary>Turns the picture of a more-games panel into the carousel of the maker's posters; clicking it opens the store page of the one shown.</summary>
    public static void Carousel(GameObject panel, Restart restart)
    {
        if (panel.Transform.Find("Picture")?.GameObject.GetComponent<Image>() is not { } picture)
        {
            return;
        }

        var show = new CrossShow();
        foreach (var poster in s_posters)
        {
            show._promos.Add(new Sprite(PromoArt.MakePoster(poster)));
        }

        picture.RaycastTarget = true;
        var button = picture.GameObject.AddComponent(new Button());
        button.OnClick.Add(() => restart.AnotherGameInWall(CarouselGames[show.Shown % CarouselGames.Length]));
        picture.GameObject.AddComponent(show);
    }
}
