using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace MeadowHop.Platform;

/// <summary>
/// A hint to the processor to start fetching an object a loop will read a few turns later. On a long level the
/// frame walks thousands of behaviours and bodies that drawing has pushed out of the cache since the last frame;
/// fetched ahead, their reads overlap instead of waiting one after another. Only a hint: it changes no value.
/// </summary>
internal static class Prefetch
{
    public static unsafe void Object(object? o)
    {
        // The reference read as the address it holds, for the hint alone; nothing is read through it here.
        if (Sse.IsSupported && o != null) Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
    }
}
