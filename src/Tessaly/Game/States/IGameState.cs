using Tessaly.Rules;
using Tessaly.Wire;

namespace Tessaly.Game.States;

/// <summary>What can be asked of a game state. Each operation answers whether the state handled it.</summary>
public interface IGameState
{
    bool OnEventDropStone();

    bool OnRecv(KatagoPacket packet);

    /// <summary>The colour that a next-move query would be about; space when none is allowed.</summary>
    STONE CanQueryNextPos();

    bool QueryNextPos();

    bool CanMoveBack();

    bool MoveBack();

    bool MidCounting();

    bool EndCounting();

    bool PlayNaviPrev(int count);

    bool PlayNaviNext(int count);

    bool GameQuit();

    bool FakePlay();

    bool ShowCounting();

    bool DrawVariation();
}
