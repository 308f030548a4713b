#!/bin/bash
# The hole game in the window with keys only: screenshots, then the recording replayed.
cd "$(git rev-parse --show-toplevel)"
rm -rf /tmp/rdx-hdata
dotnet run --no-build --project src/Rondivex.App -- --scene GulporaScene --data-dir /tmp/rdx-hdata --frames 600 > /tmp/rdx-hole-session.log 2>&1 &
sleep 7
WID=$(xdotool search --name Rondivex | head -1)
xdotool key --window $WID Tab
sleep 0.4
import -window root /tmp/rdx-hole-win-hint.png
xdotool keydown Up; sleep 0.8; xdotool keyup Up
xdotool keydown Right; sleep 0.5; xdotool keyup Right
xdotool keydown Left; sleep 1.0; xdotool keyup Left
xdotool keydown Up; sleep 0.5; xdotool keyup Up
import -window root /tmp/rdx-hole-win-steer.png
wait
