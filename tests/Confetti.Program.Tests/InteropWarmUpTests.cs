using Confetti.Desktop;

namespace Confetti.AppTests;

public class InteropWarmUpTests
{
    private delegate void Numbers(int a, float b, IntPtr c, bool d);
    private delegate IntPtr Pointers(IntPtr a, ref int b, out long c);
    private delegate void Strings(string name, int[] values);
    private delegate string TextBack();
    private delegate Guid StructBack();
    private delegate void StructIn(Guid id);
    private delegate void StructByRef(ref Guid id);
    private delegate void TextOut(System.Text.StringBuilder into);
    private delegate void TextArrays(string[] names);

    // Only calls whose result and arguments need nothing filled in by the far side may be made through a
    // function that does nothing: a string or a struct coming back would be read from garbage.
    [Theory]
    [InlineData(typeof(Numbers), true)]
    [InlineData(typeof(Pointers), true)]
    [InlineData(typeof(Strings), true)]
    [InlineData(typeof(TextBack), false)]
    [InlineData(typeof(StructBack), false)]
    [InlineData(typeof(StructIn), false)]
    [InlineData(typeof(StructByRef), false)]
    [InlineData(typeof(TextOut), false)]
    [InlineData(typeof(TextArrays), false)]
    public void Only_harmless_kinds_are_called_ahead(Type delegateType, bool called) =>
        Assert.Equal(called, InteropWarmUp.CanCallThroughNothing(delegateType));
}
