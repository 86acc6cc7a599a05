namespace Tarnwick.Island.Storage;

/// <summary>A record file that does not hold one complete message of the expected shape.</summary>
public sealed class RecordFileException : Exception
{
    public RecordFileException(string message)
        : base(message)
    {
    }

    public RecordFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
