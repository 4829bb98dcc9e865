/*
 * Selects the floor and wall colours in ArenaBuilder, where anything but Forest gets the desert
 * set.
 */
namespace Ironclash.Scenes;

public enum ArenaTheme
{
    Forest,
    Desert,
}
