/*
 * Picks a piece's picture, its target and how it lands.
 */
namespace Brindlecrest.Client.Economy;

public enum PocketAnimationType
{
    Dollars = 0,
    Gold = 1,
    Exp = 2,
}
