using System.Text;

namespace Tarnwick.Engine.Input;

/// <summary>Characters typed since the previous frame, for the focused text field.</summary>
public sealed class TextDevice
{
    private readonly StringBuilder _typed = new();

    public string Typed => _typed.ToString();

    public bool HasTyped => _typed.Length > 0;

    internal void Type(int codepoint) => _typed.Append(char.ConvertFromUtf32(codepoint));

    internal void NewFrame() => _typed.Clear();
}
