using System.Diagnostics.CodeAnalysis;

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

    /// <summary>The record when it was read; false for a missing or broken file, whose caller starts fresh.</summary>
    public bool TryGet([NotNullWhen(true)] out T? value)
    {
        if (Result == FileOperationResult.Success && Value is { } read)
        {
            value = read;
            return true;
        }
        value = default;
        return false;
    }
}
