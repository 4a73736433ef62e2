/*
 * Gives seven game events fixed integer values, running from 0 to 6.
 */
namespace Torvi.Runtime;

public enum EventID
{
    GroundEnter = 0,
    GroundExit = 1,
    CompleteLevel = 2,
    DieTrigger = 3,
    CoinChange = 4,
    SkinChange = 5,
    PlayerJump = 6,
}
