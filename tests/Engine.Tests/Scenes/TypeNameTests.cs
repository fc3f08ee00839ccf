/*
 * Checks how TypeRegistry resolves a short type name that several namespaces of one assembly
 * declare. The probe classes are empty and serve only to collide: SharedNameProbe has a
 * declaration in Engine.Tests itself, LonelyProbe has none there. Both tests query one registry
 * built over this assembly.
 */
namespace Engine.Tests
{
    /// <summary>Shares its short name with a component of another namespace.</summary>
    public sealed class SharedNameProbe : Behaviour { }
}

namespace Engine.Tests.Scenes.Other
{
    public sealed class SharedNameProbe : Behaviour { }

    public sealed class LonelyProbe : Behaviour { }
}

namespace Engine.Tests.Scenes.Another
{
    public sealed class LonelyProbe : Behaviour { }
}

namespace Engine.Tests.Scenes
{
    public sealed class TypeNameTests
    {
        private static readonly TypeRegistry s_Types = new(new[] { typeof(TypeNameTests).Assembly });

        [Fact]
        public void A_shared_short_name_means_the_type_of_the_assemblys_root_namespace()
        {
            Assert.Equal(typeof(Engine.Tests.SharedNameProbe), s_Types.Resolve("SharedNameProbe", "f", "$"));
            Assert.Equal(typeof(Other.SharedNameProbe), s_Types.Resolve("Engine.Tests.Scenes.Other.SharedNameProbe", "f", "$"));
        }

        [Fact]
        public void Without_one_in_the_root_namespace_a_shared_name_stays_ambiguous()
        {
            // Both LonelyProbe declarations sit below Engine.Tests, so neither takes precedence
            // and the lookup throws.
            var e = Assert.Throws<AssetLoadException>(() => s_Types.Resolve("LonelyProbe", "f", "$"));
            Assert.Contains("ambiguous", e.Message, StringComparison.Ordinal);
        }
    }
}
