/*
 * Checks how the Modal on the main camera opens and closes the dialogs held in the slots of
 * ModalSet. The constructor loads the welcome screen, fills slot 3 and clears the recorded sounds;
 * the tests then compare the open slots and the sounds played. Opening a dialog replaces the one
 * already open, except that an open error dialog holds others back until it is closed. Closing
 * takes the lowest open slot first.
 */
using Zestora.Engine;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class ModalTests : IDisposable
{
    private readonly MachineryRig rig = new();

    public ModalTests()
    {
        rig.Load(ScreenNames.Welcome);
        // Slot 3 is opened only by controls; give it a dialog so one can be open under the others.
        var extra = new GameObject("Dialog3");
        // The dialogs that the builders make carry a Modal of their own as their closer, so this
        // one gets one too.
        extra.AddComponent<Modal>();
        extra.SetActive(false);
        MachineryRig.Dialogs.ModalSet[3] = extra;
        rig.Audio.Clear();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The arguments are the slot open beforehand, the slot asked for, the slot open afterwards,
    /// and the counts of opening and closing sounds; null means no slot. In the last row slot 1 is
    /// empty, so dialog 3 stays open and nothing is heard.
    /// </summary>
    [Theory]
    [InlineData(null, 7, 7, 1, 0)] // nothing open: the opening sound
    [InlineData(3, 7, 7, 0, 1)] // another open: it closes, heard as closing only
    [InlineData(7, 7, 7, 0, 1)] // the same one: closed and opened again
    [InlineData(2, 7, 2, 0, 0)] // the error dialog blocks others...
    [InlineData(2, 2, 2, 0, 0)] // ...and itself
    [InlineData(null, 1, null, 0, 0)] // an empty slot
    [InlineData(3, 1, 3, 0, 0)]
    public void Opening_a_dialog(int? open, int request, int? openAfter, int openSounds, int closeSounds)
    {
        var set = MachineryRig.Dialogs;
        if (open is { } first)
        {
            // Activated directly instead of through ShowModal, so the preparation adds no sound to
            // the counts.
            set.ModalSet[first]!.SetActive(true);
        }

        set.ShowModal(request);
        rig.Host.Frame();

        Assert.Equal(openAfter is { } o ? [o] : [], OpenSlots(set));
        Assert.Equal(openSounds, rig.Played(GameAssets.SoundModalOn));
        Assert.Equal(closeSounds, rig.Played(GameAssets.SoundModalOff));
    }

    [Fact]
    public void The_named_openers_open_the_energy_and_the_error_dialog()
    {
        var set = MachineryRig.Dialogs;
        set.ShowEnergyModal();
        Assert.Equal([Modal.MODAL_ENERGY_FULL], OpenSlots(set));

        // The error dialog takes the place of the open energy dialog. The order matters, since an
        // open error dialog would have blocked the energy dialog.
        set.ShowModalError();
        Assert.Equal([Modal.MODAL_ERROR_ID], OpenSlots(set));
    }

    [Fact]
    public void Closing_all_closes_only_the_lowest_open_slot_and_says_whether_one_was_open()
    {
        var set = MachineryRig.Dialogs;
        Assert.False(set.CloseAllModals());
        Assert.Equal(0, rig.Played(GameAssets.SoundModalOff));

        // Code opens one at a time; two open at once show which one the walk finds first.
        set.ModalSet[3]!.SetActive(true);
        set.ModalSet[7]!.SetActive(true);
        Assert.True(set.CloseAllModals());
        Assert.Equal([7], OpenSlots(set));
        Assert.Equal(1, rig.Played(GameAssets.SoundModalOff));

        // Only slot 7 is left after the first call, so this second one empties the set.
        set.CloseAllModalsVoid();
        Assert.Empty(OpenSlots(set));
    }

    [Fact]
    public void The_error_dialog_closes_with_its_own_button_and_then_others_open_again()
    {
        var set = MachineryRig.Dialogs;
        set.ShowModalError();
        rig.Host.Frame();

        rig.Tap(MachineryRig.Named("DialogCanvas/ErrorDialog/Frame/OK"));

        Assert.Empty(OpenSlots(set));
        Assert.Equal(1, rig.Played(GameAssets.SoundModalOff));
        // An error dialog that still counted as open would block this call, so its success shows
        // that the slot was really released.
        set.ShowEnergyModal();
        Assert.Equal([Modal.MODAL_ENERGY_FULL], OpenSlots(set));
    }

    [Fact]
    public void A_dialog_swallows_taps_meant_for_what_is_behind_it()
    {
        var pressed = 0;
        var behind = UiButton.Build(new LayoutContext(Screens.active, rig.Art), (RectTransform)MachineryRig.Named("Canvas").transform,
            "Behind", GameAssets.ButtonGreen, System.Numerics.Vector2.Zero, actions: () => pressed++);
        MachineryRig.Dialogs.ShowModal(8);
        rig.Host.Frame();

        rig.Host.Tap(new System.Numerics.Vector2(60f, 60f)); // on the backdrop, away from the dialog's panel
        // Tap also runs 0.15 s of frames, so a press that came through with the button's delay
        // would still be counted.
        rig.Tap(behind.gameObject);

        Assert.Equal(0, pressed);
        Assert.Equal([8], OpenSlots(MachineryRig.Dialogs));
    }

    [Theory]
    [InlineData(ScreenNames.Welcome)]
    [InlineData(ScreenNames.SelectMap)]
    [InlineData(ScreenNames.Play)]
    public void Every_screen_has_the_slots_that_code_opens_each_with_its_own_closer(string screen)
    {
        rig.Load(screen);

        var set = MachineryRig.Dialogs;
        // Slots 1 and 3 are left out: the first is empty, and the second is filled only by this
        // class's constructor, on a screen that the load above has replaced.
        foreach (var slot in new[] { 0, 2, 4, 5, 6, 7, 8 })
        {
            var dialog = set.ModalSet[slot];
            Assert.NotNull(dialog);
            Assert.False(dialog.activeSelf);
            Assert.NotNull(dialog.GetComponent<Modal>());
        }

        Assert.NotNull(set.InternetOverlay?.GetComponent<UIFader>());
        Assert.False(set.InternetOverlay!.activeSelf);
    }

    private static List<int> OpenSlots(Modal set)
    {
        var open = new List<int>();
        for (var i = 0; i < set.ModalSet.Length; i++)
        {
            // The pattern fails for a null slot as well as for an inactive dialog. The result is
            // in ascending order, as the expected lists are.
            if (set.ModalSet[i] is { activeSelf: true })
            {
                open.Add(i);
            }
        }

        return open;
    }
}
