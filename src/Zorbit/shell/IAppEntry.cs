using System.Collections;

namespace Zorbit;

/// <summary>The application entry that <see cref="AppEngine"/> calls around the start of its modules.</summary>
public interface IAppEntry
{
    /// <summary>Frame-task routine run before any module starts.</summary>
    IEnumerator OnBeforeInit();

    /// <summary>Frame-task routine run after every module has finished starting.</summary>
    IEnumerator OnGameStart();
}
