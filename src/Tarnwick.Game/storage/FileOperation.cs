namespace Tarnwick.Island.Storage;

/// <summary>How a failure-tolerant read went.</summary>
public enum FileOperationResult
{
    Success = 0,
    FileNotFound = 1,
    FileBroken = 2,
}

/// <summary>The result of a failure-tolerant typed read: what happened, and the record when there is one.</summary>
public sealed class FileOperation<T>
{
    public FileOperationResult Result = FileOperationResult.FileNotFound;
    public T? Value;
}
