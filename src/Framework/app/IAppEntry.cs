using System.Collections;

namespace Orvex;

/// <summary>The game root's two hooks around module initialisation.</summary>
public interface IAppEntry
{
    IEnumerator OnBeforeInit();

    IEnumerator OnGameStart();
}
