/*
 * Checks what the four guests wear at the start, after being dressed or undressed, and in the
 * dressing room. The clothing code keeps its renderers, sprite tables and chosen guest in static
 * fields, so each test first builds a party, then sets the chosen guest, then calls the operation.
 * Results are compared as sprite names, with "none" for an empty renderer. Guests 0 and 1 use the
 * girl sprites, 2 and 3 the boy sprites.
 */
using Confetti.Engine;
using Confetti.Game.Levels.Dressing;
using static Confetti.Game.Tests.Player.Guests;

namespace Confetti.Game.Tests.Player;

public class DressTests
{
    /// <summary>What every guest wears: body, left, right, glasses, cap (sprite names).</summary>
    private static string[][] Outfits() => Enumerable.Range(0, 4).Select(c => new[]
    {
        Sprite(Dress.ms_dressSpriteRenderer[c]), Sprite(Dress.ms_dressLeftSpriteRenderer[c]), Sprite(Dress.ms_dressRightSpriteRenderer[c]),
        Sprite(Dress.ms_glassSpriteRenderer[c]), Sprite(Dress.ms_capSpriteRenderer[c]),
    }).ToArray();

    /// <summary>
    /// Several seeds are tried because the start outfits differ by seed; the ranges must hold for
    /// each one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(12)]
    public void Start_outfits_come_from_the_tables_by_each_guests_index_without_glasses_or_caps(int seed)
    {
        using var p = new Party(seed);
        int[] index = { Dress._pl_0, Dress._pl_1, Dress._pl_2, Dress._pl_3 };
        Assert.InRange(index[0], 0, 1);
        Assert.InRange(index[1], 0, 1);
        Assert.InRange(index[2], 0, 3);
        Assert.InRange(index[3], 0, 3);
        var worn = Outfits();
        for (int c = 0; c < 4; c++)
        {
            string kind = c < 2 ? "Girl" : "Boy";
            // Side pieces share the body's index: guest 2 with index 1 wears Boy_1, Left_1 and
            // Right_1. Girls have side pieces here too, although f_SetDress leaves them with none.
            Assert.Equal(new[] { $"Player/Dress/{kind}_{index[c]}", $"Player/Dress/Left_{index[c]}", $"Player/Dress/Right_{index[c]}", "none", "none" }, worn[c]);
        }
    }

    [Fact]
    public void The_tables_hold_enough_for_every_start_outfit_dirty_version_and_the_finale_caps()
    {
        using var p = new Party();
        // The minimum lengths follow from the start ranges: a girl's index reaches 1 and needs two
        // bodies, a boy's reaches 3 and needs four. The side tables serve both, so they need four.
        Assert.True(Dress.ms_dressGirlSprite.Length >= 2 && Dress.ms_dressBoySprite.Length >= 4);
        Assert.True(Dress.ms_dressLeftSprite.Length >= 4 && Dress.ms_dressRightSprite.Length >= 4);
        Assert.True(Dress.ms_dirtySpriteGirl.Length >= 2 && Dress.ms_dirtySpriteBoy.Length >= 4);
        Assert.True(Dress.ms_dirtyLeftSprite.Length >= 4 && Dress.ms_dirtyRightSprite.Length >= 4);
        Assert.True(Dress.ms_capSprite.Length >= 4 && Dress.ms_glassSprite.Length >= 1);
        var all = new[] { Dress.ms_dressGirlSprite, Dress.ms_dressBoySprite, Dress.ms_dressLeftSprite, Dress.ms_dressRightSprite,
            Dress.ms_dirtySpriteGirl, Dress.ms_dirtySpriteBoy, Dress.ms_dirtyLeftSprite, Dress.ms_dirtyRightSprite, Dress.ms_capSprite, Dress.ms_glassSprite };
        Assert.All(all.SelectMany(t => t), s => Assert.NotNull(s));
    }

    public static TheoryData<int, int, int, string[]> Dressings() => new()
    {
        // guest, kind, index → the guest's body, left, right, glasses, cap afterwards ("=" unchanged)
        { 0, 0, 3, new[] { "Player/Dress/Girl_3", "none", "none", "=", "=" } },
        { 1, 0, 2, new[] { "Player/Dress/Girl_2", "none", "none", "=", "=" } },
        { 2, 0, 1, new[] { "Player/Dress/Boy_1", "Player/Dress/Left_1", "Player/Dress/Right_1", "=", "=" } },
        { 3, 0, 3, new[] { "Player/Dress/Boy_3", "Player/Dress/Left_3", "Player/Dress/Right_3", "=", "=" } },
        { 2, 1, 4, new[] { "=", "=", "=", "=", "Player/Cap/Cap_4" } },
        { 0, 2, 1, new[] { "=", "=", "=", "Player/Glasses/Glasses_1", "=" } },
        { 3, 5, 1, new[] { "=", "=", "=", "=", "=" } },
        { 1, 0, 99, new[] { "=", "=", "=", "=", "=" } },
    };

    [Theory]
    [MemberData(nameof(Dressings))]
    public void SetDress_dresses_only_the_chosen_guest_by_kind_and_always_cheers(int guest, int kind, int index, string[] expected)
    {
        using var p = new Party();
        // The dressing call takes no guest; it acts on this static id, which must be set first.
        Guest._idPlayers = guest;
        var before = Outfits();
        Dress.f_SetDress(kind, index);
        var after = Outfits();
        for (int c = 0; c < 4; c++)
        {
            // For the chosen guest "=" is replaced by what was worn before; every other guest must
            // be exactly as before. With guest 2, kind 1, index 4 only the cap position changes.
            var want = c == guest ? expected.Select((e, k) => e == "=" ? before[c][k] : e).ToArray() : before[c];
            Assert.Equal(want, after[c]);
        }
        // No frame has been stepped since the call, so the cheer's trigger is still waiting and
        // can be read. It is expected even for an unknown kind or an index of 99, where no clothes
        // change.
        Assert.Contains(Enumerable.Range(0, 4), k => Animator(guest).IsTriggerSet("Happy_" + k));
        // The range covers clips 3 to 11; any of the nine will do.
        Assert.Contains(Voice.Clip, C_SaundMananger.mc_this!.ma_playerClip[3..12]);
    }

    /// <summary>
    /// The second value lists positions in the outfit array: kind 0 clears body, left and right,
    /// kind 1 the cap at position 4, kind 2 the glasses at position 3. An unknown kind clears
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 4 })]
    [InlineData(2, new[] { 3 })]
    [InlineData(7, new int[0])]
    public void RemuveDress_takes_off_one_kind_of_the_chosen_guest(int kind, int[] cleared)
    {
        using var p = new Party();
        Guest._idPlayers = 3;
        // Glasses and a cap go on first, as guests start without them and their removal would
        // otherwise show nothing.
        Dress.f_SetDress(2, 0);
        Dress.f_SetDress(1, 0);
        var before = Outfits();
        Dress.f_RemuveDress(kind);
        var after = Outfits();
        Assert.Equal(before[..3], after[..3]);
        Assert.Equal(before[3].Select((s, k) => cleared.Contains(k) ? "none" : s), after[3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_dressing_room_puts_the_dirty_clothes_on_their_own_object_over_an_undressed_guest(int guest)
    {
        using var p = new Party();
        var clothes = new GameObject("Clothes", p.World).AddComponent<DirtyClothesProbe>();
        // The probe must hang under the dressing object before the dressing starts, so that the
        // call can reach it.
        clothes.Transform.SetParent(Guest.mh_dress!.Transform, false);
        Guest._idPlayers = guest;
        int k = Dress.StartIndex(guest);

        Guest.f_DressingPlayer();
        Assert.True(Guest.mh_dress!.ActiveSelf);
        Assert.Equal(1, clothes.Started);
        bool girl = guest < 2;
        Assert.Equal(girl ? $"Player/Dirty/Girl_{k}" : $"Player/Dirty/Boy_{k}", Sprite(Dress.ms_dirtyBady));
        Assert.Equal(girl ? "none" : $"Player/Dirty/Left_{k}", Sprite(Dress.ms_dirtyLeft));
        Assert.Equal(girl ? "none" : $"Player/Dirty/Right_{k}", Sprite(Dress.ms_dirtyRight));
        // The guest's own body, left and right renderers are emptied, so the dirty clothes are not
        // drawn over a second outfit.
        Assert.Equal(new[] { "none", "none", "none" }, Outfits()[guest][..3]);
        // Only the chosen guest stays active; the other three are switched off.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == guest), Guest.mh_player.Select(g => g!.ActiveSelf));
    }

    /// <summary>
    /// Counts its starts, so the test can tell one start from none or several.
    /// </summary>
    private sealed class DirtyClothesProbe : Component, IDirtyClothes
    {
        public int Started;
        public void f_StartGame() => Started++;
    }
}
