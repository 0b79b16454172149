using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Interface;
using Sundeck.Engine;
using Sundeck.Engine.Audio;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// The menus in the window: reads the pointer, the keys and the gamepad for the open card (or, while the game
/// runs, for the gear button, Esc and the gamepad's Start), clicks with a soft tick, and draws them. A row acts
/// when the press is let go over it; the volume bar follows a drag. Whatever the pointer presses on the gear or on
/// an open card never reaches the game.
/// </summary>
public sealed class MenuController
{
    private readonly MenuDrawer _drawer;
    private int _pressedRow = -1;
    private bool _draggingVolume;
    private bool _gearHeld;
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
    /// Handles this frame's devices. Returns what the window has to do; <paramref name="tookPointer"/> is true when the
    /// menus used the pointer this frame, so the game must not see it.
    /// </summary>
    public MenuCommand Update(World world, out bool tookPointer)
    {
        float k = world.Screen.UiScale;
        var ui = new Vector2(world.Screen.UiWidth, world.Screen.UiHeight);
        Vector2 pointer = (Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition()) / k;
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pad = Raylib.IsGamepadAvailable(0);
        tookPointer = false;

        if (!Menus.IsOpen)
        {
            bool onGear = MenuLayout.Gear(ui).Contains(pointer);
            if (pressed && onGear)
            {
                _gearHeld = true;
                tookPointer = true;
                Click(world);
                Menus.Open(MenuCard.Settings);
                return MenuCommand.None;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)))
            {
                Menus.Open(MenuCard.Pause);
                return MenuCommand.None;
            }
            _gearHeld &= held;
            return MenuCommand.None;
        }

        tookPointer = true;
        _gearHeld &= held;
        CardLayout layout = Layout(Menus.Card, ui);
        IReadOnlyList<MenuItem> items = GameMenus.Items(Menus.Card);
        int row = layout.RowAt(pointer);
        if (row >= 0 && (pressed || pointer != _lastPointer)) Menus.FocusOn(items[row]);
        _lastPointer = pointer;

        MenuCommand command = MenuCommand.None;
        if (pressed)
        {
            _pressedRow = row;
            if (row >= 0 && items[row] == MenuItem.Volume)
            {
                _draggingVolume = true;
                command = Menus.SetVolume(MenuLayout.VolumeAt(MenuLayout.VolumeBar(layout.Row(row)), pointer.X));
            }
        }
        else if (held && _draggingVolume && _pressedRow >= 0)
            command = Menus.SetVolume(MenuLayout.VolumeAt(MenuLayout.VolumeBar(layout.Row(_pressedRow)), pointer.X));
        else if (!held && _pressedRow >= 0)
        {
            bool wasDrag = _draggingVolume;
            int was = _pressedRow;
            _pressedRow = -1;
            _draggingVolume = false;
            // A drag that ends saves what it set; a plain press acts when let go over the row it began on.
            if (wasDrag) command = MenuCommand.PreferencesChanged;
            else if (was == row && row < items.Count)
            {
                Click(world);
                command = Menus.Activate(items[row]);
            }
        }
        if (command != MenuCommand.None) return command;
        return Keys(world, pad);
    }

    /// <summary>Draws the gear while the game runs, or the open card.</summary>
    public void Draw(World world, int screenWidth, int screenHeight)
    {
        float k = world.Screen.UiScale;
        var ui = new Vector2(world.Screen.UiWidth, world.Screen.UiHeight);
        if (!Menus.IsOpen)
        {
            _drawer.DrawGear(MenuLayout.Gear(ui), k, _gearHeld);
            return;
        }
        CardLayout layout = Layout(Menus.Card, ui);
        _drawer.DrawCard(Menus, layout, k, screenWidth, screenHeight, _draggingVolume ? -1 : _pressedRow);
    }

    /// <summary>Forgets a press half way (the card changed under it, the window lost focus).</summary>
    public void Cancel()
    {
        _pressedRow = -1;
        _draggingVolume = false;
        _gearHeld = false;
    }

    private CardLayout Layout(MenuCard card, Vector2 ui)
    {
        float width = MenuLayout.Width(ui) - 2 * MenuLayout.Padding;
        return MenuLayout.Card(ui, GameMenus.Items(card).Count, _drawer.BodyHeight(card, width));
    }

    private MenuCommand Keys(World world, bool pad)
    {
        bool Pressed(KeyboardKey a, KeyboardKey b, GamepadButton button) =>
            Raylib.IsKeyPressed(a) || Raylib.IsKeyPressed(b) || (pad && Raylib.IsGamepadButtonPressed(0, button));

        if (Pressed(KeyboardKey.Escape, KeyboardKey.Backspace, GamepadButton.RightFaceRight))
        {
            Cancel();
            Click(world);
            return Menus.Back();
        }
        if (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight))
        {
            Cancel();
            Menus.Close();
            return MenuCommand.Resume;
        }
        if (Pressed(KeyboardKey.Up, KeyboardKey.W, GamepadButton.LeftFaceUp)) Menus.MoveFocus(-1);
        if (Pressed(KeyboardKey.Down, KeyboardKey.S, GamepadButton.LeftFaceDown)) Menus.MoveFocus(1);
        if (Pressed(KeyboardKey.Left, KeyboardKey.A, GamepadButton.LeftFaceLeft)) return Menus.Adjust(-1);
        if (Pressed(KeyboardKey.Right, KeyboardKey.D, GamepadButton.LeftFaceRight)) return Menus.Adjust(1);
        if (Pressed(KeyboardKey.Enter, KeyboardKey.Space, GamepadButton.RightFaceDown) && Menus.Focused is MenuItem item
            && !(Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
        {
            Click(world);
            return Menus.Activate(item);
        }
        return MenuCommand.None;
    }

    private static void Click(World world) => world.Sounds.Play(SoundCue.ButtonClick);
}
