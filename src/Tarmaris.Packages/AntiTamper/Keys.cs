namespace Tarmaris.Packages.AntiTamper;

internal static class Keys
{
    // Masks need to differ per write, not to be secret from a debugger: the shared generator will do.
    public static int NextInt()
    {
        int key;
        do key = Random.Shared.Next(int.MinValue, int.MaxValue); while (key == 0);
        return key;
    }
}
