/*
 * Builds a map from each outermost type of an assembly to the other outermost types it uses. The
 * constructor does all the work: it walks every type definition, and Collect gathers references
 * from the signatures and from the tokens that Tokens finds in the IL. AddEntity resolves each
 * token, handing constructed types to Provider, which flattens a signature into a list of the
 * assembly's own types. Handles pass through Outermost before they are stored, so nested types
 * merge into their owner. Uses then turns the finished handles into names.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Reflection;

namespace Confetti.Game.Tests;

/// <summary>
/// Which of an assembly's own types each of its types uses: read from the compiled metadata (base types,
/// interfaces, fields, method signatures, locals and every type, field or method token in the method
/// bodies). Nested and compiler-made types count as their outermost type, which owns them.
/// </summary>
public sealed class TypeReferences
{
    /// <summary>
    /// The metadata reader looks into memory that this reader owns, so it must stay alive as long
    /// as _md is used.
    /// </summary>
    private readonly PEReader _pe;
    private readonly MetadataReader _md;
    /// <summary>
    /// Keys and values are outermost types; a type that uses none of the others keeps an empty set.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, HashSet<TypeDefinitionHandle>> _uses = new();

    public TypeReferences(string assemblyPath)
    {
        // The file is read whole into memory, so it isn't held open afterwards.
        var pe = _pe = new PEReader(ImmutableArray.Create(File.ReadAllBytes(assemblyPath)));
        _md = pe.GetMetadataReader();
        foreach (var h in _md.TypeDefinitions)
        {
            var owner = Outermost(h);
            if (!_uses.TryGetValue(owner, out var set)) _uses[owner] = set = new();
            Collect(pe, h, set);
        }
        // Done last, because a nested type's reference to its owner or a sibling also ends up as
        // the owner itself.
        foreach (var (owner, set) in _uses) set.Remove(owner);
    }

    /// <summary>Every outermost type by full name, with the full names of the assembly's own types it uses.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> Uses() =>
        _uses.ToDictionary(kv => FullName(kv.Key), kv => (IReadOnlySet<string>)kv.Value.Select(FullName).ToHashSet());

    /// <summary>
    /// "A.B.C" gives "A.B"; a name without a dot gives an empty string.
    /// </summary>
    public static string NamespaceOf(string fullName) => fullName.LastIndexOf('.') is var i and > 0 ? fullName[..i] : "";

    private TypeDefinitionHandle Outermost(TypeDefinitionHandle h)
    {
        while (_md.GetTypeDefinition(h).GetDeclaringType() is { IsNil: false } outer) h = outer;
        return h;
    }

    /// <summary>
    /// Expects an outermost handle: a nested type's metadata row has no namespace, and its name
    /// doesn't mention the outer type.
    /// </summary>
    private string FullName(TypeDefinitionHandle h)
    {
        var t = _md.GetTypeDefinition(h);
        var ns = _md.GetString(t.Namespace);
        var name = _md.GetString(t.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    private void Collect(PEReader pe, TypeDefinitionHandle h, HashSet<TypeDefinitionHandle> into)
    {
        var t = _md.GetTypeDefinition(h);
        var provider = new Provider(this);
        AddEntity(t.BaseType, into, provider);
        foreach (var i in t.GetInterfaceImplementations()) AddEntity(_md.GetInterfaceImplementation(i).Interface, into, provider);
        foreach (var f in t.GetFields()) Add(_md.GetFieldDefinition(f).DecodeSignature(provider, null), into);
        foreach (var m in t.GetMethods())
        {
            var method = _md.GetMethodDefinition(m);
            var sig = method.DecodeSignature(provider, null);
            Add(sig.ReturnType, into);
            foreach (var p in sig.ParameterTypes) Add(p, into);
            // Abstract and extern methods have no body at all; their signatures have been
            // collected by now.
            if (method.RelativeVirtualAddress == 0) continue;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                foreach (var l in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null)) Add(l, into);
            foreach (var token in Tokens(body.GetILBytes()!)) AddEntity(MetadataTokens.EntityHandle(token), into, provider);
        }
    }

    private static void Add(ImmutableArray<TypeDefinitionHandle> types, HashSet<TypeDefinitionHandle> into)
    {
        foreach (var t in types) into.Add(t);
    }

    private void AddEntity(EntityHandle e, HashSet<TypeDefinitionHandle> into, Provider provider)
    {
        // Interfaces have no base type, so their handle is nil.
        if (e.IsNil) return;
        switch (e.Kind)
        {
            case HandleKind.TypeDefinition: into.Add(Outermost((TypeDefinitionHandle)e)); break;
            case HandleKind.TypeSpecification: Add(_md.GetTypeSpecification((TypeSpecificationHandle)e).DecodeSignature(provider, null), into); break;
            case HandleKind.FieldDefinition: into.Add(Outermost(_md.GetFieldDefinition((FieldDefinitionHandle)e).GetDeclaringType())); break;
            case HandleKind.MethodDefinition: into.Add(Outermost(_md.GetMethodDefinition((MethodDefinitionHandle)e).GetDeclaringType())); break;
            // A member of a constructed generic type has a type specification as its parent, so
            // the recursion finds both the generic type and its arguments. A parent in another
            // assembly matches no case and adds nothing.
            case HandleKind.MemberReference: AddEntity(_md.GetMemberReference((MemberReferenceHandle)e).Parent, into, provider); break;
            case HandleKind.MethodSpecification:
                var generic = _md.GetMethodSpecification((MethodSpecificationHandle)e);
                // For a call such as Make<Cake>(), this adds the type declaring Make, and the loop
                // adds Cake.
                AddEntity(generic.Method, into, provider);
                foreach (var a in generic.DecodeSignature(provider, null)) Add(a, into);
                break;
        }
    }

    /// <summary>
    /// Keyed by the signed 16-bit value, so two-byte opcodes have negative keys: 0xFE01 is -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The metadata tokens the IL names (types, fields, methods).</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        // The step varies with each instruction. A wrong operand size would make every later byte
        // be misread, so each operand type must advance by its exact length.
        for (int i = 0; i < il.Length;)
        {
            // 0xFE announces a two-byte opcode: the bytes FE 01 become 0xFE01, matching the
            // table's key.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = s_opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a four-byte count and then that many four-byte targets: three
                // targets take 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                default: i += 4; break; // InlineBrTarget, InlineI, InlineSig, InlineString, ShortInlineR
            }
        }
    }

    /// <summary>Reads a signature down to the assembly's own types in it.</summary>
    private sealed class Provider(TypeReferences owner) : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        private static readonly ImmutableArray<TypeDefinitionHandle> None = ImmutableArray<TypeDefinitionHandle>.Empty;

        /// <summary>
        /// Reduced to the outermost type here, since Add stores signature results as they come.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [owner.Outermost(handle)];
        /// <summary>
        /// A type reference points to another assembly, so it contributes nothing.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        /// <summary>
        /// Joins the generic type with its arguments: Dictionary&lt;string, List&lt;Cake&gt;&gt;
        /// gives just Cake, as the other three contribute empty lists. Duplicates are harmless,
        /// because the results go into a set.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            typeArguments.Aggregate(genericType, (all, a) => all.AddRange(a));
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? context, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? context, int index) => None;
        /// <summary>
        /// Only the type itself counts; the modifier, such as the one marking a volatile field, is
        /// dropped.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ParameterTypes.Aggregate(signature.ReturnType, (all, p) => all.AddRange(p));
    }
}
