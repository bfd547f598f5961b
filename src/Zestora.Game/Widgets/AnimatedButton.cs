using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The game's push button: shrinks while pressed, clicks, and runs its actions a short real-time
/// delay after the click so the press is seen and heard before a screen change takes over.
/// </summary>
public class AnimatedButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool interactable = true;

    public bool disableOnClick;

    public bool playSound = true;

    public float delayAction = 0.1f;

    public ButtonClickedEvent m_OnClick = new();

    public float scaleRatio = 0.9f;

    public ButtonClickedEvent onClick
    {
        get => m_OnClick;
        set => m_OnClick = value;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }

        transform.localScale *= scaleRatio;
        if (playSound)
        {
            SoundController.Sound?.PlayClick();
        }
    }

    // Divides rather than restoring a saved size: a button switched off mid-press stays small.
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }

        transform.localScale /= scaleRatio;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !interactable)
        {
            return;
        }

        Press();
        if (disableOnClick)
        {
            switchOff();
        }
    }

    protected override void OnCloned(Component original)
    {
        if (original is AnimatedButton source)
        {
            m_OnClick = source.m_OnClick.CopyFor(source, this);
        }
    }

    private void Press()
    {
        if (isActiveAndEnabled)
        {
            StartAfterRealSeconds(delayAction, m_OnClick.Invoke);
        }
    }

    private void switchOff() => interactable = false;

    private void switchOn() => interactable = true;

    /// <summary>
    /// The click actions, in order. Bind component methods (<c>modal.CloseModal</c>) rather than
    /// lambdas: when a template is copied, an action whose target is a component of the copied
    /// tree is bound to that component's copy, so a copied dialog's button acts on its own dialog.
    /// </summary>
    public sealed class ButtonClickedEvent
    {
        private readonly List<Action> calls = new();

        public int Count => calls.Count;

        public void AddListener(Action call) => calls.Add(call ?? throw new ArgumentNullException(nameof(call)));

        public void RemoveListener(Action call) => calls.Remove(call);

        public void RemoveAllListeners() => calls.Clear();

        public void Invoke()
        {
            // Listeners added by a listener run from the next click on.
            var count = calls.Count;
            for (var i = 0; i < count && i < calls.Count; i++)
            {
                calls[i]();
            }
        }

        internal ButtonClickedEvent CopyFor(AnimatedButton original, AnimatedButton copy)
        {
            var result = new ButtonClickedEvent();
            var (originalRoot, copyRoot) = CopiedRoots(original.transform, copy.transform);
            foreach (var call in calls)
            {
                result.calls.Add(Rebind(call, originalRoot, copyRoot));
            }

            return result;
        }

        private static Action Rebind(Action call, Transform? originalRoot, Transform? copyRoot)
        {
            if (originalRoot is null || copyRoot is null || call.Target is not Component target || !target.IsAlive
                || call.GetInvocationList().Length != 1)
            {
                return call;
            }

            var counterpart = Counterpart(target, originalRoot, copyRoot);
            return counterpart is null ? call : (Action)Delegate.CreateDelegate(typeof(Action), counterpart, call.Method);
        }

        // Walks up from the two buttons together to the root that Instantiate copied (the copy's
        // root is the only one renamed "…(Clone)" at this point).
        private static (Transform?, Transform?) CopiedRoots(Transform original, Transform copy)
        {
            var o = original;
            var c = copy;
            while (o is not null && c is not null)
            {
                if (string.Equals(c.name, o.name + "(Clone)", StringComparison.Ordinal))
                {
                    return (o, c);
                }

                o = o.parent;
                c = c.parent;
            }

            return (null, null);
        }

        private static Component? Counterpart(Component target, Transform originalRoot, Transform copyRoot)
        {
            var path = new List<int>();
            var t = target.transform;
            while (!ReferenceEquals(t, originalRoot))
            {
                if (t.parent is null)
                {
                    return null; // outside the copied tree: keep the original target
                }

                path.Add(IndexInParent(t));
                t = t.parent;
            }

            var mirror = copyRoot;
            for (var i = path.Count - 1; i >= 0; i--)
            {
                if (path[i] >= mirror.childCount)
                {
                    return null;
                }

                mirror = mirror.GetChild(path[i]);
            }

            var sameType = new List<Component>();
            target.gameObject.GetComponents(sameType);
            var index = sameType.IndexOf(target);
            var mirrored = new List<Component>();
            mirror.gameObject.GetComponents(mirrored);
            return index >= 0 && index < mirrored.Count && mirrored[index].GetType() == target.GetType() ? mirrored[index] : null;
        }

        private static int IndexInParent(Transform t)
        {
            var parent = t.parent!;
            for (var i = 0; i < parent.childCount; i++)
            {
                if (ReferenceEquals(parent.GetChild(i), t))
                {
                    return i;
                }
            }

            return -1;
        }
    }
}
