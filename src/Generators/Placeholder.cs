namespace Generators;

// The generators of this assembly share its helpers; each one lives in its own folder.
internal static class GeneratorInfo
{
    public const string Name = "Generators";
}
