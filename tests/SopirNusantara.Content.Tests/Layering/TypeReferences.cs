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
        var provider = new Collector(md, pe.GetMetadata().GetContent(), self);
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
                provider.AddSignature(f.Signature);
                provider.AddAttributes(f.GetCustomAttributes());
            }
            foreach (PropertyDefinitionHandle ph in t.GetProperties())
            {
                PropertyDefinition p = md.GetPropertyDefinition(ph);
                provider.AddSignature(p.Signature);
                provider.AddAttributes(p.GetCustomAttributes());
            }
            foreach (EventDefinitionHandle eh in t.GetEvents()) provider.Add(md.GetEventDefinition(eh).Type);
            foreach (MethodDefinitionHandle mh in t.GetMethods())
            {
                MethodDefinition m = md.GetMethodDefinition(mh);
                provider.AddSignature(m.Signature);
                provider.AddAttributes(m.GetCustomAttributes());
                foreach (GenericParameterHandle gp in m.GetGenericParameters()) provider.AddConstraints(gp);
                if (m.RelativeVirtualAddress == 0) continue;
                MethodBodyBlock body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil) provider.AddSignature(md.GetStandaloneSignature(body.LocalSignature).Signature);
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

    /// <summary>
    /// Collects the types that handles and signatures name. Signatures (of fields, properties, methods, locals, generic
    /// instances) are walked here element by element; a generic instance's row is read straight from its table, the
    /// reader offering no more than its blob.
    /// </summary>
    private sealed class Collector(MetadataReader md, ImmutableArray<byte> metadata, string self)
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
                default:
                    // A constructed type (a generic instance, an array): its one column is its signature's blob.
                    if (MetadataTokens.TryGetTableIndex(h.Kind, out TableIndex table) && table == TableIndex.TypeSpec)
                        AddSignatureType(Blob(table, h, 0));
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
                default:
                    if (MetadataTokens.TryGetTableIndex(h.Kind, out TableIndex table) && table == TableIndex.MethodSpec)
                    {
                        // A generic method's instance: the method (a definition or a reference), then its type arguments.
                        int blobSize = BlobIndexSize;
                        int methodSize = md.GetTableRowSize(table) - blobSize;
                        int method = ReadIndex(RowOffset(table, h), methodSize);
                        int row = method >> 1;
                        AddToken(MetadataTokens.GetToken((method & 1) == 0 ? MetadataTokens.MethodDefinitionHandle(row) : MetadataTokens.MemberReferenceHandle(row)));
                        AddSignature(Blob(table, h, methodSize));
                    }
                    else Add(h);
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

        private int BlobIndexSize => md.GetHeapSize(HeapIndex.Blob) < 0x10000 ? 2 : 4;

        private int RowOffset(TableIndex table, EntityHandle h) =>
            md.GetTableMetadataOffset(table) + (MetadataTokens.GetRowNumber(h) - 1) * md.GetTableRowSize(table);

        private int ReadIndex(int at, int size) => size == 2 ? metadata[at] | metadata[at + 1] << 8
            : metadata[at] | metadata[at + 1] << 8 | metadata[at + 2] << 16 | metadata[at + 3] << 24;

        // The blob a row names in the column that starts `column` bytes into the row.
        private BlobHandle Blob(TableIndex table, EntityHandle h, int column) =>
            MetadataTokens.BlobHandle(ReadIndex(RowOffset(table, h) + column, BlobIndexSize));

        /// <summary>Every type a field, property, method, local-variable or generic-instance signature names.</summary>
        public void AddSignature(BlobHandle blob)
        {
            BlobReader r = md.GetBlobReader(blob);
            SignatureHeader header = r.ReadSignatureHeader();
            switch (header.Kind)
            {
                case SignatureKind.Field:
                    ReadType(ref r);
                    break;
                case SignatureKind.Method or SignatureKind.Property:
                    if (header.IsGeneric) r.ReadCompressedInteger();
                    for (int n = r.ReadCompressedInteger() + 1; n > 0; n--) ReadType(ref r); // the return type, then each parameter
                    break;
                default: // local variables, a generic method's type arguments: a count, then the types
                    for (int n = r.ReadCompressedInteger(); n > 0; n--) ReadType(ref r);
                    break;
            }
        }

        private void AddSignatureType(BlobHandle blob)
        {
            BlobReader r = md.GetBlobReader(blob);
            ReadType(ref r);
        }

        private void ReadType(ref BlobReader r)
        {
            switch (r.ReadSignatureTypeCode())
            {
                case SignatureTypeCode.TypeHandle:
                    Add(r.ReadTypeHandle());
                    break;
                case SignatureTypeCode.Pointer or SignatureTypeCode.ByReference or SignatureTypeCode.SZArray or SignatureTypeCode.Pinned:
                    ReadType(ref r);
                    break;
                case SignatureTypeCode.RequiredModifier or SignatureTypeCode.OptionalModifier:
                    Add(r.ReadTypeHandle());
                    ReadType(ref r);
                    break;
                case SignatureTypeCode.GenericTypeInstance:
                    ReadType(ref r); // the generic type itself
                    for (int n = r.ReadCompressedInteger(); n > 0; n--) ReadType(ref r);
                    break;
                case SignatureTypeCode.GenericTypeParameter or SignatureTypeCode.GenericMethodParameter:
                    r.ReadCompressedInteger();
                    break;
                case SignatureTypeCode.Array:
                    ReadType(ref r);
                    r.ReadCompressedInteger(); // rank
                    for (int n = r.ReadCompressedInteger(); n > 0; n--) r.ReadCompressedInteger();
                    for (int n = r.ReadCompressedInteger(); n > 0; n--) r.ReadCompressedSignedInteger();
                    break;
                case SignatureTypeCode.FunctionPointer:
                    SignatureHeader fn = r.ReadSignatureHeader();
                    if (fn.IsGeneric) r.ReadCompressedInteger();
                    for (int n = r.ReadCompressedInteger() + 1; n > 0; n--) ReadType(ref r);
                    break;
                default:
                    break; // a primitive, object, string or typed reference: nothing of ours
            }
        }
    }
}
