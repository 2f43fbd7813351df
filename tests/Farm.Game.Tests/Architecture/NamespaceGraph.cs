/*
 * Opens a built assembly with System.Reflection.Metadata and records which of its namespaces refer
 * to which others. Read opens the file, and the constructor does the work in one pass over the
 * type definitions, turning handles, signatures and IL tokens into namespaces that end up in Add.
 * SignatureTypes decodes what stands inside a signature, while TypeOf, SpecTypes and TokenTypes
 * choose between it and NamespaceOf by the kind of handle. References to other assemblies come out
 * as null or as nothing, so they leave no edge.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Farm.Game.Tests.Architecture;

/// <summary>
/// Which namespace of one assembly uses which other namespace of the same assembly, read from the
/// built file: base types, interfaces, attributes, every signature and every token in the method
/// bodies. Inside one assembly the compiler points straight at type definitions, so the assembly's
/// reference table alone cannot show these edges.
/// </summary>
internal sealed class NamespaceGraph
{
    /// <summary>For each namespace, the other namespaces it uses and one example of each use.</summary>
    public IReadOnlyDictionary<string, Dictionary<string, string>> Uses => _uses;

    /// <summary>
    /// Includes namespaces without any edge, which have no key in Uses.
    /// </summary>
    public IReadOnlyCollection<string> Namespaces => _namespaces;

    private readonly Dictionary<string, Dictionary<string, string>> _uses = new();
    private readonly HashSet<string> _namespaces = new();
    /// <summary>
    /// Reads from the PE image that Read disposes on return, so it may be used only while the
    /// constructor runs. What outlives it are plain strings.
    /// </summary>
    private readonly MetadataReader _md;

    /// <summary>
    /// Maps each opcode to the kind of operand that follows it, taken by reflection from the static
    /// fields of OpCodes. The key is a signed 16-bit value: one-byte opcodes are 0 to 255, two-byte
    /// ones are negative.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    public static NamespaceGraph Read(string assemblyPath)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        return new NamespaceGraph(pe);
    }

    private NamespaceGraph(PEReader pe)
    {
        _md = pe.GetMetadataReader();
        // SignatureTypes calls back into NamespaceOf, which reads _md, so _md has to be set before
        // the first signature is decoded.
        var sigs = new SignatureTypes(this);
        foreach (var th in _md.TypeDefinitions)
        {
            var td = _md.GetTypeDefinition(th);
            // Nested types appear in this loop as entries of their own. They are counted under
            // their outermost type, so a lambda's closure adds to the edges of the class that
            // contains it.
            var from = NamespaceOf(th);
            if (from.Length == 0) continue; // <Module> and compiler-made top-level helpers
            _namespaces.Add(from);
            var here = TypeName(th);
            // Callers may pass null or the type's own namespace without checking, since Add drops
            // both.
            void Use(string? to, string what) => Add(from, to, $"{here} {what}");

            // Interfaces have no base type, hence the nil check.
            if (!td.BaseType.IsNil) Use(TypeOf(td.BaseType, sigs), "derives from it");
            foreach (var ih in td.GetInterfaceImplementations())
                Use(TypeOf(_md.GetInterfaceImplementation(ih).Interface, sigs), "implements it");
            Attributes(td.GetCustomAttributes(), Use);
            foreach (var gp in td.GetGenericParameters()) Constraints(gp, sigs, Use);

            foreach (var fh in td.GetFields())
            {
                var f = _md.GetFieldDefinition(fh);
                foreach (var t in f.DecodeSignature(sigs, null)) Use(t, $"field {_md.GetString(f.Name)}");
                Attributes(f.GetCustomAttributes(), Use);
            }
            // Only attributes are read here: a property's type reaches the graph through the
            // signatures of its accessors, which are among the methods below.
            foreach (var ph in td.GetProperties())
                Attributes(_md.GetPropertyDefinition(ph).GetCustomAttributes(), Use);
            foreach (var mh in td.GetMethods())
            {
                var m = _md.GetMethodDefinition(mh);
                var name = _md.GetString(m.Name);
                var sig = m.DecodeSignature(sigs, null);
                // Each decoded type is itself a list of namespaces, because a generic type can
                // mention several, so return and parameter lists are flattened.
                foreach (var t in sig.ReturnType.Concat(sig.ParameterTypes.SelectMany(p => p)))
                    Use(t, $"{name}() signature");
                Attributes(m.GetCustomAttributes(), Use);
                foreach (var gp in m.GetGenericParameters()) Constraints(gp, sigs, Use);
                // Abstract and interface methods without a default body have no IL, which shows as
                // address zero; there is nothing to read for them.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                // A local's type may be named by no token in the body, for instance when it only
                // holds the result of a call, so the locals are decoded as well.
                if (!body.LocalSignature.IsNil)
                    foreach (var t in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(sigs, null).SelectMany(l => l))
                        Use(t, $"{name}() local");
                foreach (var token in Tokens(body.GetILReader()))
                    foreach (var t in TokenTypes(token, sigs)) Use(t, $"{name}() body");
            }
        }
    }

    /// <summary>
    /// Records one edge, skipping null, the global namespace and uses within one namespace. The key
    /// for the source is made only when a real edge comes in, so Uses holds no empty entries.
    /// TryAdd keeps the first example found and ignores repeats.
    /// </summary>
    private void Add(string from, string? to, string example)
    {
        if (to is null || to.Length == 0 || to == from) return;
        if (!_uses.TryGetValue(from, out var set)) _uses[from] = set = new Dictionary<string, string>();
        set.TryAdd(to, example);
    }

    private void Attributes(CustomAttributeHandleCollection attrs, Action<string?, string> use)
    {
        foreach (var ah in attrs)
        {
            var ctor = _md.GetCustomAttribute(ah).Constructor;
            // The constructor of a plain attribute class defined in this assembly is a method
            // definition. A framework attribute's constructor is a member reference, which gives
            // null and so no edge.
            var owner = ctor.Kind == HandleKind.MethodDefinition
                ? NamespaceOf(_md.GetMethodDefinition((MethodDefinitionHandle)ctor).GetDeclaringType())
                : null;
            use(owner, "attribute");
        }
    }

    /// <summary>
    /// Serves the parameters of generic types and of generic methods alike; a constraint to a type
    /// of this assembly is a use even if no body names that type.
    /// </summary>
    private void Constraints(GenericParameterHandle gph, SignatureTypes sigs, Action<string?, string> use)
    {
        foreach (var ch in _md.GetGenericParameter(gph).GetConstraints())
            use(TypeOf(_md.GetGenericParameterConstraint(ch).Type, sigs), "generic constraint");
    }

    /// <summary>The metadata tokens an IL body names, walking the instructions by their operand sizes.</summary>
    private static IEnumerable<int> Tokens(BlobReader il)
    {
        var tokens = new List<int>();
        // Every operand must be stepped over by its exact size, or the next operand byte would be
        // taken for an opcode.
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE announces a two-byte opcode. For ceq the bytes FE 01 give 0xFE01, which as a
            // short is -511, the same value the table holds.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: il.Offset += 8; break;
                // A switch stores a count and then one 4-byte target for each case: after a count
                // of 3, another 12 bytes are skipped.
                case OperandType.InlineSwitch: var targets = il.ReadInt32(); il.Offset += 4 * targets; break;
                // These operands are 4-byte metadata tokens, and reading one also moves past it.
                // InlineTok belongs to ldtoken, so typeof is covered.
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType: tokens.Add(il.ReadInt32()); break;
                default: il.Offset += 4; break; // branch targets, strings, ints, floats, call sites
            }
        }
        return tokens;
    }

    /// <summary>
    /// Resolves one token to the namespaces it involves, by the table it points into. Nulls and
    /// repeats may come out, and Add absorbs them.
    /// </summary>
    private IEnumerable<string?> TokenTypes(int token, SignatureTypes sigs)
    {
        var handle = MetadataTokens.EntityHandle(token);
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
            case HandleKind.TypeSpecification:
                return new[] { TypeOf(handle, sigs) }.Concat(SpecTypes(handle, sigs));
            case HandleKind.MethodDefinition:
                return new[] { NamespaceOf(_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()) };
            case HandleKind.FieldDefinition:
                return new[] { NamespaceOf(_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()) };
            // Inside one assembly, a member of a constructed generic type is reached this way,
            // with the type specification as its parent. A parent in another assembly is a type
            // reference and yields nothing.
            case HandleKind.MemberReference:
                var parent = _md.GetMemberReference((MemberReferenceHandle)handle).Parent;
                return parent.Kind is HandleKind.TypeDefinition or HandleKind.TypeSpecification
                    ? new[] { TypeOf(parent, sigs) }.Concat(SpecTypes(parent, sigs))
                    : parent.Kind == HandleKind.MethodDefinition
                        ? new[] { NamespaceOf(_md.GetMethodDefinition((MethodDefinitionHandle)parent).GetDeclaringType()) }
                        : Array.Empty<string?>();
            // A call such as Make<Crop>() counts twice: the recursion resolves the method being
            // called, and the decoded signature adds the type arguments. The inner token is a
            // method definition or member reference, so the recursion goes one step deep.
            case HandleKind.MethodSpecification:
                var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                return TokenTypes(MetadataTokens.GetToken(spec.Method), sigs)
                    .Concat(spec.DecodeSignature(sigs, null).SelectMany(t => t));
            default:
                return Array.Empty<string?>();
        }
    }

    private IEnumerable<string?> SpecTypes(EntityHandle handle, SignatureTypes sigs) =>
        handle.Kind == HandleKind.TypeSpecification
            ? _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(sigs, null)
            : Enumerable.Empty<string?>();

    /// <summary>
    /// Gives a single namespace. For a specification it is the first one decoded: that of the
    /// generic type if it is defined here, otherwise that of the first argument that is.
    /// List&lt;Crop&gt; therefore gives the namespace of Crop.
    /// </summary>
    private string? TypeOf(EntityHandle handle, SignatureTypes sigs) => handle.Kind switch
    {
        HandleKind.TypeDefinition => NamespaceOf((TypeDefinitionHandle)handle),
        HandleKind.TypeSpecification => _md.GetTypeSpecification((TypeSpecificationHandle)handle)
            .DecodeSignature(sigs, null).FirstOrDefault(),
        _ => null,
    };

    /// <summary>A nested type (closures, state machines, inner classes) belongs to its outermost type's namespace.</summary>
    private string NamespaceOf(TypeDefinitionHandle th)
    {
        // The metadata of a nested type carries no namespace of its own, so the climb to the
        // outermost type is required.
        var td = _md.GetTypeDefinition(th);
        while (td.IsNested) td = _md.GetTypeDefinition(td.GetDeclaringType());
        return _md.GetString(td.Namespace);
    }

    /// <summary>
    /// Also climbs outward, so an example names a class found in the source rather than a generated
    /// closure.
    /// </summary>
    private string TypeName(TypeDefinitionHandle th)
    {
        var td = _md.GetTypeDefinition(th);
        while (td.IsNested) td = _md.GetTypeDefinition(td.GetDeclaringType());
        return _md.GetString(td.Name);
    }

    /// <summary>Decodes a signature into the namespaces of this assembly's types that it mentions.</summary>
    private sealed class SignatureTypes : ISignatureTypeProvider<ImmutableArray<string?>, object?>
    {
        private readonly NamespaceGraph _g;
        public SignatureTypes(NamespaceGraph g) => _g = g;
        /// <summary>
        /// The answer for whatever adds no namespace of this assembly, such as primitives and types
        /// from elsewhere.
        /// </summary>
        private static readonly ImmutableArray<string?> None = ImmutableArray<string?>.Empty;

        /// <summary>
        /// Namespaces enter the result here; the other methods pass on, join or drop what nested
        /// calls return.
        /// </summary>
        public ImmutableArray<string?> GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle h, byte kind) =>
            ImmutableArray.Create<string?>(_g.NamespaceOf(h));
        public ImmutableArray<string?> GetTypeFromReference(MetadataReader r, TypeReferenceHandle h, byte kind) => None;
        public ImmutableArray<string?> GetTypeFromSpecification(MetadataReader r, object? c, TypeSpecificationHandle h, byte kind) =>
            r.GetTypeSpecification(h).DecodeSignature(this, c);
        public ImmutableArray<string?> GetPrimitiveType(PrimitiveTypeCode code) => None;
        /// <summary>
        /// Arrays, references, pointers and pinned locals add nothing to their element type, so its
        /// list is passed through.
        /// </summary>
        public ImmutableArray<string?> GetSZArrayType(ImmutableArray<string?> e) => e;
        public ImmutableArray<string?> GetArrayType(ImmutableArray<string?> e, ArrayShape shape) => e;
        public ImmutableArray<string?> GetByReferenceType(ImmutableArray<string?> e) => e;
        public ImmutableArray<string?> GetPointerType(ImmutableArray<string?> e) => e;
        public ImmutableArray<string?> GetPinnedType(ImmutableArray<string?> e) => e;
        /// <summary>
        /// Joins the generic type's list with those of its arguments: Dictionary&lt;Crop,
        /// Tile[]&gt; gives nothing for Dictionary, then the namespaces of Crop and Tile.
        /// </summary>
        public ImmutableArray<string?> GetGenericInstantiation(ImmutableArray<string?> g, ImmutableArray<ImmutableArray<string?>> args) =>
            g.AddRange(args.SelectMany(a => a));
        /// <summary>
        /// A bare T names no type. What it stands for is recorded where the generic is used, and
        /// its constraints are read separately.
        /// </summary>
        public ImmutableArray<string?> GetGenericMethodParameter(object? c, int index) => None;
        public ImmutableArray<string?> GetGenericTypeParameter(object? c, int index) => None;
        /// <summary>
        /// Keeps the type itself and drops the modifier attached to it.
        /// </summary>
        public ImmutableArray<string?> GetModifiedType(ImmutableArray<string?> m, ImmutableArray<string?> u, bool required) => u;
        public ImmutableArray<string?> GetFunctionPointerType(MethodSignature<ImmutableArray<string?>> sig) =>
            sig.ReturnType.AddRange(sig.ParameterTypes.SelectMany(p => p));
    }
}
