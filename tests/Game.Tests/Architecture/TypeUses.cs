/*
 * Turns an assembly file into two string tables, the top-level types and the names each one uses.
 * Read opens the file and readAll makes two passes: the first fills _types, the second walks each
 * type definition, nested ones included. Tokens go through entity and signatures through Provider,
 * and both add names to _current, the set of the outermost type being read. _current must
 * therefore be switched before a type is read, and _types must be complete before the second pass
 * starts.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Game.Tests.Architecture;

/// <summary>
/// Reads one assembly's metadata and IL and answers, for each top-level type, which other top-level types of the
/// same assembly it names: base type and interfaces, fields, signatures, generic arguments and constraints,
/// attributes (typeof arguments included), locals, caught exceptions and every token in method bodies. Nested
/// types (lambdas' closures, iterator and async state machines among them) count as their outermost type.
/// </summary>
public sealed class TypeUses
{
    /// <summary>Top-level types by full name ("Ns.Name", or "Name" in the global namespace).</summary>
    public IReadOnlyDictionary<string, TopType> Types => _types;

    /// <summary>For each top-level type, the other top-level types of the assembly it names.</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> Uses => _uses;

    /// <summary>
    /// CompilerGenerated only marks a type; it stays in both tables, and callers that want source
    /// types alone must filter on it.
    /// </summary>
    public sealed record TopType(string FullName, string Namespace, bool CompilerGenerated);

    readonly Dictionary<string, TopType> _types = new(StringComparer.Ordinal);
    readonly Dictionary<string, SortedSet<string>> _uses = new(StringComparer.Ordinal);
    readonly MetadataReader _md;
    readonly PEReader _pe;
    readonly Provider _provider;
    /// <summary>
    /// Points at the _uses entry of the type being read. This first set is only a start value,
    /// which readAll replaces before anything is recorded.
    /// </summary>
    SortedSet<string> _current = new();
    string _currentName = "";

    TypeUses(PEReader pe)
    {
        _pe = pe;
        _md = pe.GetMetadataReader();
        _provider = new Provider(this);
    }

    /// <summary>
    /// The stream and the PE reader are closed on return, so the reading has to finish in here.
    /// Afterwards only Types and Uses, which hold plain strings, may be used; the metadata reader
    /// may not.
    /// </summary>
    public static TypeUses Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var uses = new TypeUses(pe);
        uses.readAll();
        return uses;
    }

    void readAll()
    {
        foreach (var h in _md.TypeDefinitions)
        {
            var td = _md.GetTypeDefinition(h);
            // Nested types get no entry of their own, since their uses are booked to the outermost
            // type.
            if (!td.GetDeclaringType().IsNil) continue;
            string name = fullName(h);
            _types[name] = new TopType(name, _md.GetString(td.Namespace), isCompilerGenerated(td));
        }
        foreach (var h in _md.TypeDefinitions)
        {
            _currentName = topName(h);
            // Several definitions can share one set: a class and the closure class nested in it
            // both resolve to the same top name, so the second finds the set the first one made.
            if (!_uses.TryGetValue(_currentName, out var set)) _uses[_currentName] = set = new SortedSet<string>(StringComparer.Ordinal);
            _current = set;
            readType(h);
        }
        // A type names itself whenever it touches its own members or nested types. The name is
        // taken out once, after the pass, because any later nested type could add it again.
        foreach (var (name, set) in _uses) set.Remove(name);
    }

    /// <summary>
    /// Nested types are not descended into here, because the loop in readAll visits each of them as
    /// a definition of its own.
    /// </summary>
    void readType(TypeDefinitionHandle h)
    {
        var td = _md.GetTypeDefinition(h);
        // Nil for interfaces, which have no base type; entity ignores nil handles.
        entity(td.BaseType);
        foreach (var ih in td.GetInterfaceImplementations())
        {
            var ii = _md.GetInterfaceImplementation(ih);
            entity(ii.Interface);
            attributes(ii.GetCustomAttributes());
        }
        attributes(td.GetCustomAttributes());
        genericParameters(td.GetGenericParameters());
        foreach (var fh in td.GetFields())
        {
            var f = _md.GetFieldDefinition(fh);
            f.DecodeSignature(_provider, null);
            attributes(f.GetCustomAttributes());
        }
        foreach (var ph in td.GetProperties())
        {
            var p = _md.GetPropertyDefinition(ph);
            p.DecodeSignature(_provider, null);
            attributes(p.GetCustomAttributes());
        }
        foreach (var eh in td.GetEvents())
        {
            var e = _md.GetEventDefinition(eh);
            entity(e.Type);
            attributes(e.GetCustomAttributes());
        }
        // These are the explicit links from a method body to the declaration it implements, as for
        // explicit interface members. Both sides are recorded by their declaring type.
        foreach (var mih in td.GetMethodImplementations())
        {
            var mi = _md.GetMethodImplementation(mih);
            entity(mi.MethodBody);
            entity(mi.MethodDeclaration);
        }
        foreach (var mh in td.GetMethods()) readMethod(mh);
    }

    void readMethod(MethodDefinitionHandle mh)
    {
        var m = _md.GetMethodDefinition(mh);
        m.DecodeSignature(_provider, null);
        attributes(m.GetCustomAttributes());
        genericParameters(m.GetGenericParameters());
        foreach (var ph in m.GetParameters()) attributes(_md.GetParameter(ph).GetCustomAttributes());
        // An address of zero means there is no IL body, as for abstract and interface methods.
        // Their signature, attributes and constraints have been read by now.
        if (m.RelativeVirtualAddress == 0) return;
        var body = _pe.GetMethodBody(m.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
            _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_provider, null);
        // Only catch regions carry a type; finally regions have a nil handle, which entity
        // ignores.
        foreach (var region in body.ExceptionRegions) entity(region.CatchType);
        il(body.GetILReader());
    }

    void genericParameters(GenericParameterHandleCollection handles)
    {
        foreach (var gh in handles)
        {
            var g = _md.GetGenericParameter(gh);
            attributes(g.GetCustomAttributes());
            foreach (var ch in g.GetConstraints()) entity(_md.GetGenericParameterConstraint(ch).Type);
        }
    }

    void attributes(CustomAttributeHandleCollection handles)
    {
        foreach (var ah in handles)
        {
            var a = _md.GetCustomAttribute(ah);
            // Records the attribute's own type when this assembly defines it. The value decoded
            // below is thrown away; it is decoded for the types that Provider records on the way.
            entity(a.Constructor);
            // Fixed and named arguments may carry types (typeof) and boxed enums by their serialized names.
            a.DecodeValue(_provider);
        }
    }

    void il(BlobReader r)
    {
        while (r.RemainingBytes > 0)
        {
            byte b = r.ReadByte();
            // 0xFE introduces the two-byte opcodes: ceq is FE 01 and is found at s_twoByte[1]. A
            // call is the single byte 28, and its four-byte operand is a method token that goes to
            // entity.
            var op = b == 0xFE ? s_twoByte[r.ReadByte()] : s_oneByte[b];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: r.Offset += 1; break;
                case OperandType.InlineVar: r.Offset += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: r.Offset += 8; break;
                case OperandType.InlineSwitch: r.Offset += 4 * r.ReadInt32(); break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineSig:
                case OperandType.InlineTok:
                case OperandType.InlineType: entity(MetadataTokens.EntityHandle(r.ReadInt32())); break;
                default: r.Offset += 4; break; // branch targets, int32, float32, string tokens
            }
        }
    }

    /// <summary>
    /// Reduces a metadata token to the type definitions it names. For a field or method only the
    /// owning type counts: a call to Named.Touch records Named, while the types in the called
    /// member's signature are not looked at here. References to other assemblies match no case and
    /// end the search.
    /// </summary>
    void entity(EntityHandle h)
    {
        if (h.IsNil) return;
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition: type((TypeDefinitionHandle)h); break;
            case HandleKind.TypeSpecification: _md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(_provider, null); break;
            case HandleKind.FieldDefinition: type(_md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType()); break;
            case HandleKind.MethodDefinition: type(_md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType()); break;
            // The parent may itself be an instantiated generic. For a member of List<Named> it is
            // a type specification, whose decoding reaches Named.
            case HandleKind.MemberReference: entity(_md.GetMemberReference((MemberReferenceHandle)h).Parent); break;
            case HandleKind.MethodSpecification:
                var spec = _md.GetMethodSpecification((MethodSpecificationHandle)h);
                // For make<Named>() this records the type that declares make, and the signature
                // below supplies the type argument Named.
                entity(spec.Method);
                spec.DecodeSignature(_provider, null);
                break;
            case HandleKind.StandaloneSignature:
                var sig = _md.GetStandaloneSignature((StandaloneSignatureHandle)h);
                if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(_provider, null);
                else sig.DecodeLocalSignature(_provider, null);
                break;
            // Type references point into other assemblies; they are not this assembly's layers.
        }
    }

    /// <summary>
    /// Folds a nested type into its outermost one, so _current receives names that are also keys of
    /// _types.
    /// </summary>
    void type(TypeDefinitionHandle h) => _current.Add(topName(h));

    /// <summary>
    /// Climbs through the declaring types until one has none: for Ns.A+B+C it goes from C to B to A
    /// and returns "Ns.A".
    /// </summary>
    string topName(TypeDefinitionHandle h)
    {
        while (true)
        {
            var outer = _md.GetTypeDefinition(h).GetDeclaringType();
            if (outer.IsNil) return fullName(h);
            h = outer;
        }
    }

    /// <summary>"Ns.Name" of a type, "Ns.Outer+Inner" of a nested one (the reflection spelling).</summary>
    string fullName(TypeDefinitionHandle h)
    {
        var td = _md.GetTypeDefinition(h);
        var outer = td.GetDeclaringType();
        if (!outer.IsNil) return fullName(outer) + "+" + _md.GetString(td.Name);
        string ns = _md.GetString(td.Namespace), name = _md.GetString(td.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    bool isCompilerGenerated(TypeDefinition td)
    {
        // No C# source type can have a name starting with '<'; the <Module> type is an example.
        // The other generated types are known by their attributes.
        if (_md.GetString(td.Name).StartsWith('<')) return true;
        foreach (var ah in td.GetCustomAttributes())
        {
            var name = attributeName(_md.GetCustomAttribute(ah));
            if (name is "System.Runtime.CompilerServices.CompilerGeneratedAttribute" or "Microsoft.CodeAnalysis.EmbeddedAttribute") return true;
        }
        return false;
    }

    string attributeName(CustomAttribute a)
    {
        // The constructor is a member reference when the attribute class lives in another assembly
        // and a method definition when it lives in this one.
        EntityHandle owner = a.Constructor.Kind == HandleKind.MemberReference
            ? _md.GetMemberReference((MemberReferenceHandle)a.Constructor).Parent
            : _md.GetMethodDefinition((MethodDefinitionHandle)a.Constructor).GetDeclaringType();
        return owner.Kind switch
        {
            HandleKind.TypeReference => referenceName((TypeReferenceHandle)owner),
            HandleKind.TypeDefinition => fullName((TypeDefinitionHandle)owner),
            _ => "",
        };
    }

    string referenceName(TypeReferenceHandle h)
    {
        var tr = _md.GetTypeReference(h);
        // A nested type's reference is scoped to the reference of its enclosing type, so the name
        // is built from the outside in.
        if (tr.ResolutionScope.Kind == HandleKind.TypeReference)
            return referenceName((TypeReferenceHandle)tr.ResolutionScope) + "+" + _md.GetString(tr.Name);
        string ns = _md.GetString(tr.Namespace), name = _md.GetString(tr.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    static readonly OpCode[] s_oneByte = new OpCode[0x100];
    static readonly OpCode[] s_twoByte = new OpCode[0x100];

    static TypeUses()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            // Value is a signed short and negative for two-byte opcodes. As a ushort ceq is
            // 0xFE01, and the mask below leaves index 1; one-byte opcodes serve as the index
            // unchanged.
            ushort v = unchecked((ushort)op.Value);
            if (op.Size == 1) s_oneByte[v] = op;
            else s_twoByte[v & 0xFF] = op;
        }
    }

    /// <summary>Signature decoding that records every type definition it meets; a type decodes to its full name.</summary>
    sealed class Provider(TypeUses owner) : ISignatureTypeProvider<string, object?>, ICustomAttributeTypeProvider<string>
    {
        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            // Recording is the purpose of the decoding, so this side effect must stay. The
            // returned name keeps the nesting, because the enum lookup below needs the exact type.
            owner.type(handle);
            return owner.fullName(handle);
        }

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => owner.referenceName(handle);

        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// The decoder has already decoded the type arguments, and so recorded them, when it calls
        /// this. Dropping them from the text loses no use.
        /// </summary>
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => genericType;
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[]";
        public string GetSZArrayType(string elementType) => elementType + "[]";
        public string GetByReferenceType(string elementType) => elementType;
        public string GetPointerType(string elementType) => elementType;
        public string GetPinnedType(string elementType) => elementType;
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;
        public string GetFunctionPointerType(MethodSignature<string> signature) => "fnptr";
        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;
        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();
        public string GetSystemType() => "System.Type";
        /// <summary>
        /// Must match both GetSystemType and the name referenceName builds for System.Type; by this
        /// the decoder knows that an attribute argument is a type.
        /// </summary>
        public bool IsSystemType(string type) => type == "System.Type";

        public string GetTypeFromSerializedName(string name)
        {
            // "Ns.Outer+Inner, Assembly, ..." : the assembly part and nesting are cut; own types are recorded.
            int comma = name.IndexOf(',');
            string bare = comma < 0 ? name : name[..comma];
            int plus = bare.IndexOf('+');
            string top = plus < 0 ? bare : bare[..plus];
            // "Ns.Outer+Inner, Asm" gives the top name "Ns.Outer", added only if this assembly
            // defines it. The lookup needs the finished _types table, as the named type may be
            // defined later than its user.
            if (owner._types.ContainsKey(top)) owner._current.Add(top);
            return bare;
        }

        /// <summary>
        /// An attribute blob stores an enum argument without its width, so the decoder asks for it
        /// here. The enum is searched by name in the loaded assemblies; if its assembly is not
        /// loaded, the exception ends the whole read.
        /// </summary>
        public PrimitiveTypeCode GetUnderlyingEnumType(string type)
        {
            var t = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(type, false)).FirstOrDefault(x => x != null)
                ?? throw new InvalidOperationException("enum type not found: " + type);
            return Type.GetTypeCode(Enum.GetUnderlyingType(t)) switch
            {
                TypeCode.Byte => PrimitiveTypeCode.Byte,
                TypeCode.SByte => PrimitiveTypeCode.SByte,
                TypeCode.Int16 => PrimitiveTypeCode.Int16,
                TypeCode.UInt16 => PrimitiveTypeCode.UInt16,
                TypeCode.UInt32 => PrimitiveTypeCode.UInt32,
                TypeCode.Int64 => PrimitiveTypeCode.Int64,
                TypeCode.UInt64 => PrimitiveTypeCode.UInt64,
                _ => PrimitiveTypeCode.Int32,
            };
        }
    }
}
