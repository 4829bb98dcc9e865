namespace Ironclash.Platform.Tasks;

/// <summary>Something a timed task can wait on: it resumes in the first frame where <see cref="IsDone"/> holds.</summary>
public interface IYieldInstruction
{
    bool IsDone { get; }
}
