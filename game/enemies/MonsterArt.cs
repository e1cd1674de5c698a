using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The monsters' pictures and sounds, made in code.</summary>
public static class MonsterArt
{
    private const int _size = 64;

    private static readonly Color _ink = new(0.16f, 0.10f, 0.08f);
    private static readonly Color _white = new(1f, 1f, 1f);

    /// <summary>
    /// The faces shown above the monsters: grin, angry, crazy, devil and sleepy. The last picture
    /// of the list is never chosen for a monster, so the sleepy one stays off the field.
    /// </summary>
    /// <remarks>On one sheet, so a crowd's faces draw in one batch.</remarks>
    public static Sprite[] MakeEmojis() => SpriteSheet.Pack(
        "emoji_sheet",
        Face("emoji_grin", new Color(1f, 0.82f, 0.2f), Grin),
        Face("emoji_angry", new Color(0.95f, 0.42f, 0.2f), Angry),
        Face("emoji_crazy", new Color(1f, 0.82f, 0.2f), Crazy),
        Face("emoji_devil", new Color(0.62f, 0.34f, 0.85f), Devil),
        Face("emoji_sleepy", new Color(0.7f, 0.85f, 1f), Sleepy));

    /// <summary>A monster's shot: a short snarling blast.</summary>
    public static AudioClip MakeShot(int seed) => Synth.Clip("monster_shot", Synth.Normalize(Synth.Mix(
        Synth.Decay(Synth.LowPass(Synth.Noise(0.14f, 1f, seed), 2600f), 9f),
        Synth.Decay(Synth.Sweep(520f, 140f, 0.14f, Wave.Square, 0.35f), 7f)), 0.85f));

    /// <summary>A monster's death: a squeal falling into a grunt.</summary>
    public static AudioClip MakeDeath(int seed) => Synth.Clip("monster_death", Synth.Normalize(Synth.Join(
        Synth.Envelope(Synth.Sweep(900f, 260f, 0.35f, Wave.Saw, 0.6f), 0.01f, 0.1f, 0.7f, 0.15f),
        Synth.Envelope(Synth.LowPass(Synth.Drive(Synth.Mix(Synth.Tone(110f, 0.3f, Wave.Saw, 0.8f), Synth.Noise(0.3f, 0.3f, seed)), 3f), 900f), 0.01f, 0.1f, 0.6f, 0.15f)), 0.8f));

    private static Sprite Face(string name, Color skin, Action<Texture> features)
    {
        var t = new Texture(_size, _size, name);
        t.Fill(Color.Clear);
        // A sticker the monster wears: a dark edge and a white rim round the face, and a gloss on
        // it, the same finish as the bevelled island below.
        t.FillCircle(32f, 32.5f, 31.5f, new Color(0.1f, 0.08f, 0.08f, 0.85f));
        t.FillCircle(32f, 32f, 30.5f, new Color(0.98f, 0.97f, 0.94f));
        t.FillCircle(32f, 33f, 28.5f, skin * 0.75f);
        t.FillCircle(32f, 32f, 27.5f, skin);
        features(t);
        t.FillEllipse(23f, 15f, 8f, 4.5f, new Color(1f, 1f, 1f, 0.4f));
        t.Apply();
        return new Sprite(t) { Name = name };
    }

    private static void Eyes(Texture t, float radius)
    {
        t.FillCircle(22f, 25f, radius, _ink);
        t.FillCircle(42f, 25f, radius, _ink);
    }

    private static void Grin(Texture t)
    {
        Eyes(t, 4f);
        t.FillEllipse(32f, 40f, 15f, 9f, _ink);
        t.FillEllipse(32f, 37f, 13f, 4f, _white);
    }

    private static void Angry(Texture t)
    {
        Eyes(t, 3.5f);
        t.DrawLine(14f, 15f, 27f, 21f, 3.5f, _ink);
        t.DrawLine(50f, 15f, 37f, 21f, 3.5f, _ink);
        // An arc over the top of its circle: a frown.
        t.DrawArc(32f, 52f, 11f, 200f, 340f, 3.5f, _ink);
    }

    private static void Crazy(Texture t)
    {
        t.FillCircle(21f, 24f, 7f, _white);
        t.FillCircle(21f, 24f, 3f, _ink);
        t.FillCircle(43f, 26f, 4f, _white);
        t.FillCircle(44f, 26f, 2f, _ink);
        t.DrawArc(32f, 36f, 13f, 20f, 160f, 3.5f, _ink);
        t.FillEllipse(36f, 50f, 5f, 6f, new Color(0.95f, 0.4f, 0.5f));
    }

    private static void Devil(Texture t)
    {
        var horn = new Color(0.85f, 0.1f, 0.15f);
        t.DrawLine(12f, 14f, 7f, 2f, 5f, horn);
        t.DrawLine(52f, 14f, 57f, 2f, 5f, horn);
        t.DrawLine(15f, 20f, 27f, 26f, 3f, _ink);
        t.DrawLine(49f, 20f, 37f, 26f, 3f, _ink);
        Eyes(t, 3f);
        t.DrawArc(32f, 34f, 14f, 15f, 165f, 4f, _ink);
    }

    private static void Sleepy(Texture t)
    {
        t.DrawArc(22f, 24f, 5f, 20f, 160f, 3f, _ink);
        t.DrawArc(42f, 24f, 5f, 20f, 160f, 3f, _ink);
        t.FillEllipse(32f, 44f, 4f, 5f, _ink);
    }
}
