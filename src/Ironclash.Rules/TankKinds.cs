namespace Ironclash.Rules;

/// <summary>The six tank models in the one numbering of the selected tank, each slot's tank and the bot kind.</summary>
public static class TankKinds
{
    public const int Classic = 1;
    public const int Hunter = 2;
    public const int Tough = 3;
    public const int Redneck = 4;
    public const int Shadow = 5;
    public const int Xt18 = 6;
    public const int Count = 6;

    public static bool IsModel(int tank) => tank is >= 1 and <= Count;
}
