namespace Tarnwick.Engine.Input;

/// <summary>The keyboard's keys: held, and pressed or released in this frame.</summary>
public sealed class KeyboardDevice
{
    private readonly ButtonSet _keys = new(Enum.GetValues<Key>().Length);

    public bool Held(Key key) => _keys.Held((int)key);
    public bool Pressed(Key key) => _keys.Pressed((int)key);
    public bool Released(Key key) => _keys.Released((int)key);
    public bool Is(Key key, Edge edge) => _keys.Is((int)key, edge);

    // A key-down for a key already held is the platform's key repeat (backspace held in a text field).
    internal void Down(Key key) => _keys.Down((int)key, repeats: true);

    internal void Up(Key key) => _keys.Up((int)key);

    internal void NewFrame() => _keys.NewFrame();
}
