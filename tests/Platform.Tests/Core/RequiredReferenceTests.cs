/*
 * Covers the check on members marked as required, using a small component with a required field, a
 * required property and an optional property. Spawning reports nothing; the error comes once the
 * world steps, and the component starts regardless.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

public class RequiredReferenceTests
{
    private sealed class Turret : Component
    {
        [Required]
        public GameObject? Target;

        [Required]
        public Transform? Barrel { get; set; }

        // Optional: the turret fires unseen without it.
        public GameObject? Flash { get; set; }

        public bool StartRan;

        protected internal override void Start() => StartRan = true;
    }

    [Fact]
    public void A_missing_required_reference_is_one_error_naming_component_object_and_reference_at_start()
    {
        using var w = new TestWorld();
        // The barrel is set and the target is not, so exactly one error is due. The unset flash
        // must not add another.
        var turret = new Turret { Barrel = new GameObject("barrel").Transform };
        w.Spawn("Gate turret", turret);
        Assert.Empty(w.Errors);

        // Three steps rather than one, so an error repeated each frame would fail the single-error
        // check.
        w.Step(3);
        var error = Assert.Single(w.Errors);
        Assert.Equal("Turret on 'Gate turret' is missing its required reference 'Target'.", error);
        // It is reported, not fatal: the component still starts.
        Assert.True(turret.StartRan);
    }

    [Fact]
    public void Set_required_references_and_unset_optional_ones_log_nothing()
    {
        using var w = new TestWorld();
        w.Spawn("Gate turret", new Turret { Target = new GameObject("target"), Barrel = new GameObject("barrel").Transform });
        w.Step(2);
        Assert.Empty(w.Errors);
    }
}
