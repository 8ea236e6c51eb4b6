// Result objects of one ad request. Every operation logs its line first and then calls its handler, when the
// caller set one, so a request with a bare listener still leaves a trace of what the network answered.
using Rebound.Engine;

namespace TavoGames.ad
{
    /// <summary>Outcome of one show request; the adapter calls these with the placement id as codeID.</summary>
    public class AdShowListener
    {
        public Action<string>? onAdClickedListener;
        public Action<string>? onAdShowListener;
        public Action<string>? onDissmissListener;
        public Action<string, string>? onErrorListener;
        public Action<string>? onCompleteListener;
        public Action<string>? onCloseListener;

        public void onAdClicked(string codeID)
        {
            Log.Info(string.Format("AdShowListener onAdClicked {0} codeID:{1}", nameof(onAdClicked), codeID));
            onAdClickedListener?.Invoke(codeID);
        }

        public void onAdShow(string codeID)
        {
            Log.Info(string.Format("AdShowListener onAdShow {0} codeID:{1}", nameof(onAdShow), codeID));
            onAdShowListener?.Invoke(codeID);
        }

        public void onDissmiss(string codeID)
        {
            Log.Info(string.Format("AdShowListener onDissmiss {0} codeID:{1}", nameof(onDissmiss), codeID));
            onDissmissListener?.Invoke(codeID);
        }

        public void onError(string codeID, string message)
        {
            Log.Info(string.Format("AdShowListener onError {0} codeID:{1}, message:{2}", nameof(onError), codeID, message));
            onErrorListener?.Invoke(codeID, message);
        }

        public void onComplete(string codeID)
        {
            Log.Info(string.Format("AdShowListener onComplete {0} codeID:{1}", nameof(onComplete), codeID));
            onCompleteListener?.Invoke(codeID);
        }

        public void onClose(string codeID)
        {
            Log.Info(string.Format("AdShowListener onClose {0} codeID:{1}", nameof(onClose), codeID));
            onCloseListener?.Invoke(codeID);
        }
    }

    /// <summary>Outcome of one preload request.</summary>
    public class AdLoadListener
    {
        public Action<string>? onSuccessListener;
        public Action<string, string>? onErrorListener;

        public void onSuccess(string codeID)
        {
            Log.Info(string.Format("AdLoadListener {0} codeID:{1}", nameof(onSuccess), codeID));
            onSuccessListener?.Invoke(codeID);
        }

        public void onError(string codeID, string message)
        {
            Log.Info(string.Format("AdLoadListener onError {0} codeID:{1}, message:{2}", nameof(onError), codeID, message));
            onErrorListener?.Invoke(codeID, message);
        }
    }
}
