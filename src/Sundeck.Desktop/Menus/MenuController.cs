using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Input;
using Sundeck.Desktop.Interface;
using Sundeck.Desktop.Preferences;
using Sundeck.Engine.Audio;
using Sundeck.Engine;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// The menus in the window: the gear button while the game runs, and the open card's pointer, keys and gamepad
/// (read from the window's <see cref="EventPump"/>, so a click quicker than a frame still counts). Presses click
/// with a soft tick; a row acts when the press is let go over it; the volume bar follows a drag. What the menus
/// take of the pointer never reaches the game.
/// </summary>
public sealed class MenuController
{
    private readonly MenuDrawer _drawer;
    private int _pressedRow = -1;
    private bool _draggingVolume;
    private Vector2 _lastPointer;

    public MenuController(FontSet fonts, PlayerPreferences preferences)
    {
        _drawer = new MenuDrawer(fonts);
        Menus = new GameMenus(preferences);
    }

    public GameMenus Menus { get; }

    /// <summary>True while the volume bar is dragged (the window saves the preferences once it is let go).</summary>
    public bool Dragging => _draggingVolume;

    /// <summary>
    /// Handles this frame's devices: with no card open, a press on the gear opens the settings; with a card open,
    /// its rows and keys. Returns what the window has to do; <paramref name="tookPointer"/> is true when the menus
    /// used the pointer this frame, so the game must not see it.
    /// </summary>
    public MenuCommand Update(World world, EventPump events, out bool tookPointer)
    {
        float k = world.Screen.UiScale;
        var ui = new Vector2(world.Screen.UiWidth, world.Screen.UiHeight);
        tookPointer = false;
        if (!Menus.IsOpen)
        {
            if (events.Pointer.PeekPress(out Vector2 at) && MenuLayout.Gear(ui).Contains(at / k))
            {
                events.Pointer.Take();
                tookPointer = true;
                Click(world);
                Menus.Open(MenuCard.Settings);
            }
            return MenuCommand.None;
        }

        tookPointer = true;
        CardLayout layout = Layout(Menus.Card, ui);
        IReadOnlyList<MenuItem> items = GameMenus.Items(Menus.Card);
        Vector2 pointer = (Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition()) / k;
        PointerFrame frame = events.Pointer.Take();
        if (pointer != _lastPointer && layout.RowAt(pointer) is int hovered and >= 0) Menus.FocusOn(items[hovered]);
        _lastPointer = pointer;

        MenuCommand command = MenuCommand.None;
        if (frame.Pressed)
        {
            _pressedRow = layout.RowAt(frame.PressPosition / k);
            if (_pressedRow >= 0)
            {
                Menus.FocusOn(items[_pressedRow]);
                _draggingVolume = items[_pressedRow] == MenuItem.Volume;
                if (_draggingVolume) command = Volume(layout, frame.PressPosition / k);
            }
        }
        if (_draggingVolume && frame.Held && !frame.Released) command = Max(command, Volume(layout, pointer));
        if (frame.Released && _pressedRow >= 0)
        {
            int pressed = _pressedRow;
            bool drag = _draggingVolume;
            _pressedRow = -1;
            _draggingVolume = false;
            if (drag)
            {
                Volume(layout, frame.ReleasePosition / k);
                // The drag is over: what it set is saved now.
                command = MenuCommand.PreferencesChanged;
            }
            else if (layout.RowAt(frame.ReleasePosition / k) == pressed)
            {
                Click(world);
                command = Menus.Activate(items[pressed]);
            }
        }
        if (command != MenuCommand.None) return command;
        return Keys(world, events);
    }

    /// <summary>Draws the gear button (while the game runs).</summary>
    public void DrawGear(World world)
    {
        var ui = new Vector2(world.Screen.UiWidth, world.Screen.UiHeight);
        _drawer.DrawGear(MenuLayout.Gear(ui), world.Screen.UiScale);
    }

    /// <summary>Draws the open card over the dimmed game.</summary>
    public void DrawCard(World world, int screenWidth, int screenHeight)
    {
        if (!Menus.IsOpen) return;
        var ui = new Vector2(world.Screen.UiWidth, world.Screen.UiHeight);
        CardLayout layout = Layout(Menus.Card, ui);
        _drawer.DrawCard(Menus, layout, world.Screen.UiScale, screenWidth, screenHeight, _draggingVolume ? -1 : _pressedRow);
    }

    /// <summary>Forgets a press half way (the card changed under it, the window lost focus).</summary>
    public void Cancel()
    {
        _pressedRow = -1;
        _draggingVolume = false;
    }

    private CardLayout Layout(MenuCard card, Vector2 ui)
    {
        float width = MenuLayout.Width(ui) - 2 * MenuLayout.Padding;
        return MenuLayout.Card(ui, GameMenus.Items(card).Count, _drawer.BodyHeight(card, width, Menus.NotSavingReason));
    }

    private MenuCommand Volume(in CardLayout layout, Vector2 at)
    {
        IReadOnlyList<MenuItem> items = GameMenus.Items(Menus.Card);
        for (int i = 0; i < items.Count; i++)
            if (items[i] == MenuItem.Volume) return Menus.SetVolume(MenuLayout.VolumeAt(MenuLayout.VolumeBar(layout.Row(i)), at.X));
        return MenuCommand.None;
    }

    private static MenuCommand Max(MenuCommand a, MenuCommand b) => a != MenuCommand.None ? a : b;

    private MenuCommand Keys(World world, EventPump events)
    {
        if (CardKeys.Back(events))
        {
            Cancel();
            Click(world);
            return Menus.Back();
        }
        if (CardKeys.Close(events))
        {
            Cancel();
            Menus.Close();
            return MenuCommand.Closed;
        }
        if (CardKeys.Up(events)) Menus.MoveFocus(-1);
        if (CardKeys.Down(events)) Menus.MoveFocus(1);
        if (CardKeys.Left(events)) return Menus.Adjust(-1);
        if (CardKeys.Right(events)) return Menus.Adjust(1);
        if (CardKeys.Activate(events) && Menus.Focused is MenuItem item)
        {
            Click(world);
            return Menus.Activate(item);
        }
        return MenuCommand.None;
    }

    private static void Click(World world) => world.Sounds.Play(SoundCue.ButtonClick);
}
