/// <summary>A language key as saved in records; the text is looked up when shown.</summary>
public sealed class lstr
{
    private string? _key;

    public lstr()
    {
    }

    public lstr(string? key) => _key = key;

    public string? NameString
    {
        get => _key;
        set => _key = value;
    }
}
