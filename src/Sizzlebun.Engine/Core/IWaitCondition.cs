namespace Sizzlebun.Engine.Core;

/// <summary>
/// Something a resumable routine can yield to wait on: the routine resumes on the first
/// frame where <see cref="IsComplete"/> reads true (checked on the main thread).
/// </summary>
public interface IWaitCondition
{
    bool IsComplete { get; }
}
