#!/usr/bin/env bash
# Resident memory of the program at the main menu while the banner loads a hostile list from
# serve.py. Usage: measure.sh PROGRAM [SECONDS] [PORT]   (PROGRAM: the built Tarnwick executable)
set -euo pipefail
program=$1; seconds=${2:-90}; port=${3:-8765}
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
export XDG_CACHE_HOME=$work/cache XDG_DATA_HOME=$work/data TARNWICK_GAME_LIST_URL=http://127.0.0.1:$port/gameList.xml
xvfb-run -a -s "-screen 0 1280x720x24" "$program" --online --mute --scene MainMenu --prefs-dir "$work/prefs" \
  --frames $((seconds * 60)) --screenshot "$work/menu.png" >"$work/out.log" 2>&1 &
sleep 2
pid=$(pgrep -n -f -- "--prefs-dir $work/prefs" | head -1)
peak=0; last=0; rss=0
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk "/VmRSS/ {print \$2}" /proc/"$pid"/status 2>/dev/null || true); [ -n "$rss" ] && last=$rss
  [ -n "$last" ] && [ "$last" -gt "$peak" ] && peak=$last
  sleep 1
done
wait || true
if [ -n "${BANNER_SHOT:-}" ]; then cp "$work/menu.png" "$BANNER_SHOT"; fi
cached=$(find "$work/cache" -name "*.archive" 2>/dev/null | wc -l)
echo "banner-memory: peak_rss_mb=$((peak / 1024)) last_rss_mb=$((last / 1024)) cached_archives=$cached"
grep -iE "game list|banner|warning" "$work/out.log" | sort | uniq -c | sort -rn | head -8 || true
