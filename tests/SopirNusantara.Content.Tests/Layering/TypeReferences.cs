using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace SopirNusantara.Content.Tests.Layering;

/// <summary>One use of a type by a type of the assembly read: who uses it, and where the used type lives.</summary>
public readonly record struct TypeUse(string FromNamespace, string FromType, string ToAssembly, string ToNamespace, string ToType);

/// <summary>
/// Reads a compiled assembly and lists, for every type it defines, the types it uses: base type and interfaces,
/// fields, method signatures, locals, caught exceptions, attributes, and every type, method or field named in a
/// method body. A compiler-made nested type (a lambda's closure, an iterator) counts as its outermost type. A call
/// counts as a use of the called member's type only, as a using line would.
/// </summary>
public static class TypeReferences
{
    private static readonly Dictionary<short, OperandType> Operands = BuildOperandTable();

    /// <summary>The assembly names that the assembly at <paramref name="path"/> references.</summary>
    public static IReadOnlyList<string> AssemblyReferences(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        MetadataReader md = pe.GetMetadataReader();
        var names = new List<string>();
        foreach (AssemblyReferenceHandle h in md.AssemblyReferences) names.Add(md.GetString(md.GetAssemblyReference(h).Name));
        return names;
    }

    /// <summary>Every use of a type by a type defined in the assembly at <paramref name="path"/>, without repeats.</summary>
    public static IReadOnlySet<TypeUse> Read(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        MetadataReader md = pe.GetMetadataReader();
        string self = md.GetString(md.GetAssemblyDefinition().Name);
        var uses = new HashSet<TypeUse>();
        var provider = new Collector(md, self);
        foreach (TypeDefinitionHandle th in md.TypeDefinitions)
        {
            (string ns, string name) = provider.Outermost(th);
            if (ns.Length == 0) continue; // <Module>, <PrivateImplementationDetails>
            provider.Begin();
            TypeDefinition t = md.GetTypeDefinition(th);
            if (!t.BaseType.IsNil) provider.Add(t.BaseType);
            foreach (InterfaceImplementationHandle ih in t.GetInterfaceImplementations()) provider.Add(md.GetInterfaceImplementation(ih).Interface);
            foreach (GenericParameterHandle gp in t.GetGenericParameters()) provider.AddConstraints(gp);
            provider.AddAttributes(t.GetCustomAttributes());
            foreach (FieldDefinitionHandle fh in t.GetFields())
            {
                FieldDefinition f = md.GetFieldDefinition(fh);
                f.DecodeSignature(provider, null);
                provider.AddAttributes(f.GetCustomAttributes());
            }
            foreach (PropertyDefinitionHandle ph in t.GetProperties())
            {
                PropertyDefinition p = md.GetPropertyDefinition(ph);
                p.DecodeSignature(provider, null);
                provider.AddAttributes(p.GetCustomAttributes());
            }
            foreach (EventDefinitionHandle eh in t.GetEvents()) provider.Add(md.GetEventDefinition(eh).Type);
            foreach (MethodDefinitionHandle mh in t.GetMethods())
            {
                MethodDefinition m = md.GetMethodDefinition(mh);
                m.DecodeSignature(provider, null);
                provider.AddAttributes(m.GetCustomAttributes());
                foreach (GenericParameterHandle gp in m.GetGenericParameters()) provider.AddConstraints(gp);
                if (m.RelativeVirtualAddress == 0) continue;
                MethodBodyBlock body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil) md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
                foreach (ExceptionRegion r in body.ExceptionRegions)
                    if (!r.CatchType.IsNil) provider.Add(r.CatchType);
                ScanIl(body.GetILReader(), provider);
            }
            foreach ((string toAsm, string toNs, string toName) in provider.Seen)
                if (!(toAsm == self && toNs == ns && toName == name)) uses.Add(new TypeUse(ns, name, toAsm, toNs, toName));
        }
        return uses;
    }

    private static void ScanIl(BlobReader il, Collector provider)
    {
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32(); // read first: the offset must be taken after it
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    provider.AddToken(il.ReadInt32());
                    break;
                default: il.Offset += 4; break; // InlineI, InlineBrTarget, ShortInlineR, InlineString, InlineSig
            }
        }
    }

    private static Dictionary<short, OperandType> BuildOperandTable()
    {
        var table = new Dictionary<short, OperandType>();
        foreach (System.Reflection.FieldInfo f in typeof(OpCodes).GetFields())
            if (f.GetValue(null) is OpCode op) table[op.Value] = op.OperandType;
        return table;
    }

    /// <summary>Decodes signatures into the set of types they name; the decoded value itself is not used.</summary>
    private sealed class Collector(MetadataReader md, string self) : ISignatureTypeProvider<int, object?>
    {
        public HashSet<(string Assembly, string Namespace, string Name)> Seen { get; } = [];

        public void Begin() => Seen.Clear();

        public (string Namespace, string Name) Outermost(TypeDefinitionHandle h)
        {
            TypeDefinition t = md.GetTypeDefinition(h);
            while (t.IsNested) t = md.GetTypeDefinition(t.GetDeclaringType());
            return (md.GetString(t.Namespace), md.GetString(t.Name));
        }

        public void Add(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition:
                    (string ns, string name) = Outermost((TypeDefinitionHandle)h);
                    Seen.Add((self, ns, name));
                    break;
                case HandleKind.TypeReference:
                    AddReference((TypeReferenceHandle)h);
                    break;
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                    break;
            }
        }

        public void AddToken(int token)
        {
            EntityHandle h = MetadataTokens.EntityHandle(token);
            switch (h.Kind)
            {
                case HandleKind.MethodDefinition:
                    Add(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Add(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    EntityHandle parent = md.GetMemberReference((MemberReferenceHandle)h).Parent;
                    if (parent.Kind == HandleKind.MethodDefinition) AddToken(MetadataTokens.GetToken(parent));
                    else Add(parent);
                    break;
                case HandleKind.MethodSpecification:
                    MethodSpecification spec = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    AddToken(MetadataTokens.GetToken(spec.Method));
                    spec.DecodeSignature(this, null);
                    break;
                default:
                    Add(h);
                    break;
            }
        }

        public void AddConstraints(GenericParameterHandle gp)
        {
            foreach (GenericParameterConstraintHandle c in md.GetGenericParameter(gp).GetConstraints())
                Add(md.GetGenericParameterConstraint(c).Type);
        }

        public void AddAttributes(CustomAttributeHandleCollection attributes)
        {
            foreach (CustomAttributeHandle a in attributes) AddToken(MetadataTokens.GetToken(md.GetCustomAttribute(a).Constructor));
        }

        private void AddReference(TypeReferenceHandle h)
        {
            TypeReference r = md.GetTypeReference(h);
            while (r.ResolutionScope.Kind == HandleKind.TypeReference) r = md.GetTypeReference((TypeReferenceHandle)r.ResolutionScope);
            string assembly = r.ResolutionScope.Kind == HandleKind.AssemblyReference
                ? md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)r.ResolutionScope).Name)
                : self;
            Seen.Add((assembly, md.GetString(r.Namespace), md.GetString(r.Name)));
        }

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Add(handle);
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            AddReference(handle);
            return 0;
        }

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            Add(handle);
            return 0;
        }

        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
    }
}
