/*
 * Lets TypeUses read this test assembly and checks the result against the small types of the
 * Sample namespace. Each By type names its target in one particular way, so a failing case points
 * to the part of the reader that missed it. A new way of naming a type needs a sample class and an
 * InlineData row.
 */
using System.Collections;
using Game.Tests.Architecture.Sample;

namespace Game.Tests.Architecture
{
    /// <summary>Each way of naming a type is seen by the reader, inside bodies and compiler-made types too.</summary>
    public class TypeUsesTests
    {
        /// <summary>
        /// Static and lazy, so the assembly is read once and shared by the cases, though xUnit
        /// creates a new class instance for each.
        /// </summary>
        static readonly Lazy<TypeUses> s_self = new(() => TypeUses.Read(typeof(TypeUsesTests).Assembly.Location));

        [Theory]
        [InlineData(nameof(ByBase), nameof(NamedBase))]
        [InlineData(nameof(ByInterface), nameof(INamed))]
        [InlineData(nameof(ByField), nameof(Named))]
        [InlineData(nameof(ByParameter), nameof(Named))]
        [InlineData(nameof(ByReturn), nameof(Named))]
        [InlineData(nameof(ByProperty), nameof(Named))]
        [InlineData(nameof(ByConstraint), nameof(Named))]
        [InlineData(nameof(ByAttribute), nameof(NamedAttribute))]
        [InlineData(nameof(ByTypeofInAttribute), nameof(Named))]
        [InlineData(nameof(ByStaticCall), nameof(Named))]
        [InlineData(nameof(ByStaticField), nameof(Named))]
        [InlineData(nameof(ByNestedType), nameof(Named))]
        [InlineData(nameof(ByGenericMethodArgument), nameof(Named))]
        [InlineData(nameof(ByGenericTypeArgument), nameof(Named))]
        [InlineData(nameof(ByTypeof), nameof(Named))]
        [InlineData(nameof(ByLocal), nameof(Named))]
        [InlineData(nameof(ByCatch), nameof(NamedException))]
        [InlineData(nameof(ByLambda), nameof(Named))]
        [InlineData(nameof(ByClosure), nameof(Named))]
        [InlineData(nameof(ByLocalFunction), nameof(Named))]
        [InlineData(nameof(ByIterator), nameof(Named))]
        [InlineData(nameof(ByAsync), nameof(Named))]
        public void A_type_names_what_it_uses(string user, string used)
        {
            // nameof gives only the simple name, while Uses is keyed by full name.
            const string ns = "Game.Tests.Architecture.Sample.";
            Assert.Contains(ns + used, s_self.Value.Uses[ns + user]);
        }

        [Fact]
        public void Nothing_is_seen_where_nothing_is_named()
        {
            Assert.DoesNotContain(s_self.Value.Uses["Game.Tests.Architecture.Sample.ByNothing"], n => n.StartsWith("Game.Tests.Architecture.Sample.", StringComparison.Ordinal));
        }
    }
}

namespace Game.Tests.Architecture.Sample
{
#pragma warning disable CS0169, CS0649, CS1998, CS8321 // the samples only need to name their types
    public class Named
    {
        /// <summary>
        /// Must not become a const: the compiler would copy the value into the users and leave no
        /// field token to find.
        /// </summary>
        public static int s_value;
        public static void Touch() { }
        /// <summary>
        /// Counts as Named, since nested types are booked to their outermost type.
        /// </summary>
        public class Inner { public static void Touch() { } }
    }

    public class NamedBase { }
    public interface INamed { }
    public class NamedException : Exception { }
    public sealed class NamedAttribute : Attribute { }
    /// <summary>
    /// A typeof argument is stored in the attribute's blob as a name, not as a token, so this
    /// sample exercises GetTypeFromSerializedName.
    /// </summary>
    public sealed class MarkAttribute(Type type) : Attribute { public Type Type { get; } = type; }

    public class ByBase : NamedBase { }
    public class ByInterface : INamed { }
    public class ByField { Named? _f; }
    public class ByParameter { public void M(Named? n) { } }
    public class ByReturn { public Named? M() => null; }
    public class ByProperty { public Named? P => null; }
    public class ByConstraint { public void M<T>() where T : Named { } }
    [Named] public class ByAttribute { }
    [Mark(typeof(Named))] public class ByTypeofInAttribute { }
    public class ByStaticCall { public void M() => Named.Touch(); }
    public class ByStaticField { public int M() => Named.s_value; }
    public class ByNestedType { public void M() => Named.Inner.Touch(); }
    /// <summary>
    /// make belongs to the sample itself, whose own name is removed, so Named can only come from
    /// the type argument.
    /// </summary>
    public class ByGenericMethodArgument { static int make<T>() => 0; public int M() => make<Named>(); }
    /// <summary>
    /// EqualityComparer lies in another assembly; only its instantiation mentions Named.
    /// </summary>
    public class ByGenericTypeArgument { public int M() => EqualityComparer<Named>.Default.GetHashCode(); }
    public class ByTypeof { public Type M() => typeof(Named); }
    public class ByLocal { public object M() { Named[] a = new Named[1]; return a; } }
    /// <summary>
    /// The call to M gives the try a body, without which the compiler may drop the handler. The
    /// method is only read; running it would recurse without end.
    /// </summary>
    public class ByCatch { public void M() { try { M(); } catch (NamedException) { } } }
    /// <summary>
    /// The lambda's body is compiled into a nested class, so the case passes only if nested types
    /// are booked to their outer one.
    /// </summary>
    public class ByLambda { public Action M() => () => Named.Touch(); }
    public class ByClosure { public Func<int> M(int k) => () => k + Named.s_value; }
    public class ByLocalFunction { public void M() { void f() => Named.Touch(); f(); } }
    /// <summary>
    /// The body moves into the MoveNext method of a nested state machine; the async sample below
    /// works the same way.
    /// </summary>
    public class ByIterator { public IEnumerable M() { yield return Named.s_value; } }
    public class ByAsync { public async Task M() { await Task.Yield(); Named.Touch(); } }
    public class ByNothing { public int M() => 1; }
#pragma warning restore CS0169, CS0649, CS1998, CS8321
}
